using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// A small scene both renderers draw: an 8x8 measuring camera (unlit, white when empty) looking along +Z at
/// flat quads. Its picture, rows from the top: a red block in the top-left quarter, a blue block on the right
/// of the middle rows (a property-block tint over a white shared material), a green band along the bottom
/// two rows; a yellow quad in front of everything sits on a layer the camera does not see, and a magenta quad
/// hides behind the red one. Every edge falls between pixel centres.
/// </summary>
internal static class MeasuringFixture
{
    public const int Size = 8;

    // At 5 units with a 30 degree view the picture spans +-1.34 units: 0.335 per pixel.
    private const float Distance = 5f;
    private const float FieldOfView = 30f;

    public static readonly (byte R, byte G, byte B) White = (255, 255, 255);
    public static readonly (byte R, byte G, byte B) Red = (230, 40, 40);
    public static readonly (byte R, byte G, byte B) Blue = (40, 60, 220);
    public static readonly (byte R, byte G, byte B) Green = (30, 200, 90);

    /// <summary>The picture the scene should give, row 0 at the top.</summary>
    public static (byte R, byte G, byte B) Expected(int column, int row)
    {
        if (row >= 6)
        {
            return Green;
        }

        if (row <= 3 && column <= 3)
        {
            return Red;
        }

        return row is 3 or 4 && column >= 5 ? Blue : White;
    }

    public static Camera Build()
    {
        var hiddenLayer = Layers.NameToLayer("UI");
        var cameraObject = new GameObject("Measuring camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -Distance);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 20f;
        camera.BackgroundColor = Color.White;
        camera.TargetTexture = new RenderTarget(Size, Size, "Measure");
        camera.CullingMask = ~(1 << hiddenLayer);

        var quad = MeshGenerator.Quad();
        var shared = new Material(Material.UnlitShader, "Shared white") { BaseColor = Color.White };

        // The camera's right is world -X, so the picture's left half is world +X.
        AddQuad("Red", quad, new Vector3(0.67f, 0.67f, 0f), new Vector2(1.34f, 1.34f), Unlit(Red));
        AddQuad("Hidden magenta", quad, new Vector3(0.67f, 0.67f, 1f), new Vector2(1.34f, 1.34f), Unlit((255, 0, 255)));
        AddQuad("Green", quad, new Vector3(0f, -1.005f, 0f), new Vector2(3f, 0.67f), Unlit(Green));
        var blue = AddQuad("Blue", quad, new Vector3(-0.84f, 0f, 0f), new Vector2(1f, 0.67f), shared);
        var tint = new MaterialPropertyBlock();
        tint.SetColor(ShaderProperty.BaseColor, Color.FromBytes(Blue.R, Blue.G, Blue.B));
        blue.SetPropertyBlock(tint);
        var yellow = AddQuad("Unseen yellow", quad, new Vector3(0f, 0f, -1f), new Vector2(4f, 4f), Unlit((255, 255, 0)));
        yellow.GameObject.Layer = hiddenLayer;
        return camera;
    }

    private static Material Unlit((byte R, byte G, byte B) color) =>
        new(Material.UnlitShader) { BaseColor = Color.FromBytes(color.R, color.G, color.B) };

    private static MeshRenderer AddQuad(string name, Mesh mesh, Vector3 position, Vector2 size, Material material)
    {
        var quad = new GameObject(name);
        quad.Transform.Position = position;
        quad.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        quad.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
