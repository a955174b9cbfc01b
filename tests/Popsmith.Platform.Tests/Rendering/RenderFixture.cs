/*
 * Sets up small scenes for the rendering tests and reads their pictures back. MakeCamera gives
 * each camera its own square target, MakeCard puts something in front of it, and Shoot renders and
 * returns the pixels for Is and CountOf to check. The test classes hold a HeadlessHost while they
 * use these helpers.
 */
using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Rendering;

/// <summary>A measuring-style camera at the origin looking along +Z into a small target, and flat cards to show it.</summary>
internal static class RenderFixture
{
    public static readonly Color Background = Color.White;

    public static Camera MakeCamera(int size = 8, float fieldOfView = 60f)
    {
        var go = new GameObject("Measure");
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = Background;
        camera.TargetTexture = new RenderTarget(size, size);
        camera.RenderUnlit = true;
        return camera;
    }

    /// <summary>A square card facing the camera, centred at a point, in an unlit colour.</summary>
    public static MeshRenderer MakeCard(Vector3 centre, float size, Color color, Material? shared = null, int layer = Layers.Default)
    {
        var go = new GameObject("Card") { Layer = layer };
        go.Transform.Position = centre;
        go.Transform.LocalScale = new Vector3(size, size, 1f);
        go.AddComponent<MeshFilter>().SharedMesh = MeshGenerator.Quad();
        var renderer = go.AddComponent<MeshRenderer>();
        // A given material is used as it is, and color then has no effect.
        renderer.SharedMaterial = shared ?? new Material(Material.UnlitShader) { BaseColor = color };
        return renderer;
    }

    /// <summary>
    /// The camera needs a TargetTexture, as MakeCamera gives it.
    /// </summary>
    public static RgbImage Shoot(Camera camera)
    {
        camera.Render();
        return camera.TargetTexture!.ReadPixels();
    }

    /// <summary>
    /// Compares exact bytes with no tolerance and ignores alpha.
    /// </summary>
    public static bool Is(this RgbImage image, int x, int y, Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return image.GetPixel(x, y) == (r, g, b);
    }

    /// <summary>
    /// Counts exact matches only, so a pixel one step off in a single channel is left out.
    /// </summary>
    public static int CountOf(this RgbImage image, Color color)
    {
        var (r, g, b, _) = color.ToBytes();
        return image.Count(r, g, b);
    }
}
