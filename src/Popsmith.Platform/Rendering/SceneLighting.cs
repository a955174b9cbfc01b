using System.Numerics;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// One directional light and a sky/ground ambient, chosen to flatter coloured plastic, and the lit shading
/// both renderers use. The window's shader ("lit.frag") computes the same terms per pixel; the CPU renderer
/// computes them per vertex, which is close enough for its small pictures.
/// </summary>
public readonly record struct SceneLighting(Vector3 Direction, Vector3 Color, Vector3 SkyAmbient, Vector3 GroundAmbient)
{
    public static SceneLighting Default { get; } = new(
        Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f)),
        new Vector3(0.78f, 0.76f, 0.72f),
        new Vector3(0.52f, 0.54f, 0.6f),
        new Vector3(0.32f, 0.3f, 0.3f));

    /// <summary>
    /// The lit colour of a surface is base × <paramref name="multiply"/> + <paramref name="add"/>: wrapped
    /// diffuse and a sky/ground ambient, a tight glint over a broad soft sheen (what makes soft silicone read as
    /// glossy), and a gentle rim that lifts the silhouette.
    /// </summary>
    public void Shade(Vector3 normal, Vector3 toEye, out Vector3 multiply, out Vector3 add)
    {
        var n = Vector3.Normalize(normal);
        var toLight = -Direction;
        var facing = Vector3.Dot(n, toLight);
        var diffuse = MathF.Max((facing + 0.4f) / 1.4f, 0f);
        var ambient = Vector3.Lerp(GroundAmbient, SkyAmbient, (n.Y * 0.5f) + 0.5f);
        var halfway = Vector3.Normalize(toLight + toEye);
        var alongHalfway = MathF.Max(Vector3.Dot(n, halfway), 0f);
        var lit = SmoothStep(-0.1f, 0.2f, facing);
        var highlight = ((MathF.Pow(alongHalfway, 90f) * 0.5f) + (MathF.Pow(alongHalfway, 14f) * 0.14f)) * lit;
        var rim = MathF.Pow(1f - Math.Clamp(Vector3.Dot(n, toEye), 0f, 1f), 3f) * 0.22f;
        multiply = ambient + (Color * diffuse) + new Vector3(rim * 0.5f);
        add = (Color * highlight) + new Vector3(rim * 0.5f);
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
