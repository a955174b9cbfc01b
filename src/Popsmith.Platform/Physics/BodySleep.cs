using Popsmith.Platform.Services;

namespace Popsmith.Platform.Physics;

/// <summary>
/// When a dynamic body counts as settled: its speed (units a second) and turning speed (radians a second)
/// have stayed below these for this many seconds. Bodies touching each other sleep and wake together.
/// </summary>
public readonly record struct BodySleep(float Speed, float AngularSpeed, float Seconds)
{
    /// <summary>The physics engine's own defaults, made for a scene built in metres.</summary>
    public static readonly BodySleep Default = new(0.316f, 0.316f, 1f);

    /// <summary>The settings with any negative or non-finite value replaced by the default, each one logged.</summary>
    public static BodySleep Checked(BodySleep sleep, string owner)
    {
        return new BodySleep(
            Valid(sleep.Speed, Default.Speed, "_sleepSpeed"),
            Valid(sleep.AngularSpeed, Default.AngularSpeed, "_sleepAngularSpeed"),
            Valid(sleep.Seconds, Default.Seconds, "_sleepTime"));

        float Valid(float value, float fallback, string field)
        {
            if (float.IsFinite(value) && value >= 0f)
            {
                return value;
            }

            Log.Warning($"{owner}: PhysicsSettings.{field}: {value} is not a speed or time of zero or more; using {fallback}");
            return fallback;
        }
    }
}
