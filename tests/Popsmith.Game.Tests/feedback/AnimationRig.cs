using System.Numerics;
using Orbane.Animations;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Feedback;

/// <summary>
/// A host stepped in frames of 1/8 s (exact in binary, so waits of 0.5 s or 1.5 s end on a frame) and
/// authored entries with linear curves, so values halfway through a tween are easy to state.
/// </summary>
internal sealed class AnimationRig : IDisposable
{
    public const float Frame = 0.125f;

    public HeadlessHost Host { get; } = new();

    public void Dispose() => Host.Dispose();

    public void Frames(int count) => Host.StepFrames(count, Frame);

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    public static Animations Scale(float to, float duration, float delay = 0f) =>
        Entry(AnimTypes.scale, new Vector3(to), duration, delay);

    public static Animations Move(Vector3 to, float duration, float delay = 0f) =>
        Entry(AnimTypes.movement, to, duration, delay);

    public static Animations Turn(float zDegrees, float duration, float delay = 0f) =>
        Entry(AnimTypes.rotation, new Vector3(0, 0, zDegrees), duration, delay);

    public static Animations Restart(float delay, float duration) =>
        Entry(AnimTypes.restartAnim, Vector3.Zero, duration, delay);

    public static Animations Tint(Color from, Color to, float duration, float delay = 0f)
    {
        var entry = Entry(AnimTypes.color, Vector3.Zero, duration, delay);
        entry.startColor = from;
        entry.endColor = to;
        return entry;
    }

    public static Animations Entry(AnimTypes type, Vector3 to, float duration, float delay) => new()
    {
        animType = type,
        Ease = Ease.Linear,
        changeVector = to,
        duration = duration,
        delay = delay,
    };

    public static AnimationsSimultanious Group(params Animations[] entries) => new() { animationsSimultanious = [.. entries] };

    public static List<AnimationsSimultanious> Steps(params AnimationsSimultanious[] groups) => [.. groups];

    public static AnimationSettingsObject Asset(params AnimationsSimultanious[] groups)
    {
        var asset = new AnimationSettingsObject { Name = "Shared animation" };
        asset.AnimationsSequence.AddRange(groups);
        return asset;
    }

    /// <summary>An unauthored component: no default click asset, so nothing is logged.</summary>
    public static TweenAppendSequence Authored(List<AnimationsSimultanious> steps) =>
        new TweenAppendSequence().Set("_animationsSequence", steps).Set("_useDefaultClickAnim", false);

    /// <summary>A plain scene object carrying the component, created (and enabled) at once.</summary>
    public static TweenAppendSequence OnObject(TweenAppendSequence component, string name = "Animated")
    {
        var owner = new GameObject(name);
        owner.AddComponent(component);
        return component;
    }

    /// <summary>An interface element with an image, at the anchored position, carrying the component.</summary>
    public static TweenAppendSequence OnElement(TweenAppendSequence component, Vector2 anchored)
    {
        var owner = new GameObject("Element") { Layer = Layers.UI };
        owner.AddComponent<RectTransform>().AnchoredPosition = anchored;
        owner.AddComponent<Image>().Color = Color.White;
        owner.AddComponent(component);
        return component;
    }

    public static void Reenable(Component component)
    {
        component.GameObject.SetActive(false);
        component.GameObject.SetActive(true);
    }

    public static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"{what}: expected {expected}, was {actual}");

    public static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, was {actual}");

    public static void Near(Color expected, Color actual, string what) =>
        Assert.True(Vector4.Distance(expected.ToVector4(), actual.ToVector4()) < 1e-3f, $"{what}: expected {expected}, was {actual}");

    /// <summary>The turn about Z in degrees, 0 up to 360, for rotations that only turn about Z.</summary>
    public static float ZDegrees(Transform transform)
    {
        var q = transform.LocalRotation;
        var degrees = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        return ((degrees % 360f) + 360f) % 360f;
    }
}
