using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.EndToEnd.Tests.Window;

/// <summary>
/// The window's lit shader against the lighting's own terms: a flat surface turned to a chosen normal must
/// show the colour <see cref="SceneLighting.Shade"/> gives for it, whichever of the shader's forms draws it
/// (with a base map or without one, one copy or instanced).
/// </summary>
[Collection(OneWindow.Name)]
public class LitShadingTests(ITestOutputHelper output)
{
    private const int Size = 9;
    private static readonly Color Base = new(0.3f, 0.25f, 0.2f);

    // From fully facing the camera to the middle of the glint, where the tight highlight's power is steepest;
    // the shader and the terms agree to the last step of a byte, so a power off by a few shows.
    public static TheoryData<float, bool, int> Surfaces => new()
    {
        { 0f, false, 1 },
        { 0f, true, 4 },
        { 0.6f, false, 4 },
        { 0.85f, true, 1 },
        { 0.93f, false, 1 },
        { 0.97f, true, 4 },
        { 1f, false, 1 },
        { 1f, true, 4 },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void A_flat_lit_surface_shows_the_colour_of_the_lighting_s_own_terms(float towardsGlint, bool whiteBaseMap, int copies)
    {
        using var host = WindowSession.OpenHidden(output);

        // The camera looks along +Z through the middle of an odd-sized picture, so the middle pixel's eye
        // direction is exactly -Z and its colour depends on the surface's normal alone.
        var cameraObject = new GameObject("Eye");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -4f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 20f;
        camera.NearClip = 0.5f;
        camera.FarClip = 20f;
        camera.BackgroundColor = Color.Black;
        camera.TargetTexture = new RenderTarget(Size, Size, "Lit");

        var lighting = host.Renderer.Lighting;
        var toEye = -Vector3.UnitZ;
        var halfway = Vector3.Normalize(-lighting.Direction + toEye);
        var normal = Vector3.Normalize(Vector3.Lerp(toEye, halfway, towardsGlint));

        var material = new Material(Material.LitShader) { BaseColor = Base };
        if (whiteBaseMap)
        {
            var white = new Texture(2, 2, "White");
            for (var y = 0; y < 2; y++)
            {
                for (var x = 0; x < 2; x++)
                {
                    white.SetPixel(x, y, Color.White);
                }
            }

            material.BaseMap = white;
        }

        // The quad's own normal is -Z; copies at one place and turn go out as one instanced draw.
        var quad = MeshGenerator.Quad();
        var turn = RotationBetween(-Vector3.UnitZ, normal);
        for (var i = 0; i < copies; i++)
        {
            var surface = new GameObject("Surface " + i);
            surface.Transform.Rotation = turn;
            surface.Transform.LocalScale = new Vector3(3f, 3f, 1f);
            surface.AddComponent<MeshFilter>().SharedMesh = quad;
            surface.AddComponent<MeshRenderer>().SharedMaterial = material;
        }

        host.RunFrame(1f / 60f);
        camera.Render();
        var (r, g, b) = camera.TargetTexture!.ReadPixels().GetPixel(Size / 2, Size / 2);

        lighting.Shade(normal, toEye, out var multiply, out var add);
        var expected = (new Vector3(Base.R, Base.G, Base.B) * multiply) + add;
        var (er, eg, eb, _) = new Color(Math.Clamp(expected.X, 0f, 1f), Math.Clamp(expected.Y, 0f, 1f), Math.Clamp(expected.Z, 0f, 1f)).ToBytes();
        output.WriteLine($"normal {normal}: drawn ({r}, {g}, {b}), lighting's terms ({er}, {eg}, {eb})");
        Assert.True(
            Math.Abs(r - er) <= 1 && Math.Abs(g - eg) <= 1 && Math.Abs(b - eb) <= 1,
            $"The surface with normal {normal} shows ({r}, {g}, {b}), not ({er}, {eg}, {eb}).");
    }

    private static Quaternion RotationBetween(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var sine = axis.Length();
        if (sine < 1e-6f)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(axis / sine, MathF.Atan2(sine, Vector3.Dot(from, to)));
    }
}
