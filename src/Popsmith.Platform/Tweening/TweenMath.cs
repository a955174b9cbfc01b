/*
 * Supplies interpolation and rounding per value type as static members of empty structs, which a
 * generic tween names as a type argument and calls without an instance. Progress is not clamped,
 * so overshooting curves and incremental loops can pass the end.
 */
using System.Numerics;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Tweening;

/// <summary>The arithmetic a value tween needs of its value type, resolved at compile time (no boxing).</summary>
internal interface ITweenMath<T>
{
    /// <summary>start + (end - start) * progress, and exactly end at progress 1.</summary>
    static abstract T Lerp(T start, T end, float progress);

    static abstract T Round(T value);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    /// <summary>
    /// The explicit end avoids float error: from 1e8 to 1, the formula at progress 1 would give 0.
    /// From 0 to 10, progress 1.5 gives 15.
    /// </summary>
    public static float Lerp(float start, float end, float progress) =>
        progress == 1f ? end : start + ((end - start) * progress);

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2.
    /// </summary>
    public static float Round(float value) => MathF.Round(value);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 start, Vector2 end, float progress) =>
        progress == 1f ? end : start + ((end - start) * progress);

    public static Vector2 Round(Vector2 value) => Vector2.Round(value);
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 start, Vector3 end, float progress) =>
        progress == 1f ? end : start + ((end - start) * progress);

    public static Vector3 Round(Vector3 value) => Vector3.Round(value);
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color start, Color end, float progress) =>
        progress == 1f ? end : Color.LerpUnclamped(start, end, progress);

    /// <summary>
    /// Colours pass through unrounded.
    /// </summary>
    public static Color Round(Color value) => value;
}
