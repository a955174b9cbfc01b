/*
 * Compares each authored toy with the cavity mesh of its mould. The cavity's width gives the size
 * at which the shape's outline is drawn, and the vertices of the toy's plate must lie inside that
 * outline. For shapes with lobes, a direction is then worked out per lobe and some dome must lie
 * far enough out along it.
 */
using System.Numerics;
using Orbane.Toys;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

/// <summary>The authored toys against their moulds: each fits its cavity, and every arm or lobe has domes.</summary>
public sealed class ToyShapeTests : IDisposable
{
    private readonly TestDataFolder _folder = new();
    private readonly HeadlessHost _host = new();
    private readonly ContentLibrary _library;

    public ToyShapeTests()
    {
        var errors = new StringWriter();
        // A failed preparation returns null; the collected messages become the exception's text,
        // so the test reports the reason.
        _library = ContentStartup.Prepare(typeof(GameManager).Assembly, errors) ?? throw new InvalidOperationException(errors.ToString());
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    public static TheoryData<string, ToyShape, int, float> Lobes => new()
    {
        // Toy, shape, lobes around it (0: none), how far out a lobe's dome lies at least.
        { "square", ToyShape.Square, 0, 0f },
        { "circle", ToyShape.Circle, 0, 0f },
        { "hexagon", ToyShape.Hexagon, 0, 0f },
        { "heart", ToyShape.Heart, 2, 0.45f },
        { "star", ToyShape.Star, 5, 0.6f },
        { "flower", ToyShape.Flower, 6, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Lobes))]
    public void The_toy_fits_inside_its_mould_and_every_lobe_carries_a_dome(string toy, ToyShape shape, int lobes, float reach)
    {
        var made = GameObject.Instantiate(_library.LoadTemplate($"templates/toys/{toy}.template.json")!);
        var plate = made.Transform.Find("Plate")!.GetComponent<MeshFilter>()!.SharedMesh!;
        var cavity = _library.LoadAsset<Mesh>($"meshes/cavity_{toy}.json")!;
        // The outline is rebuilt from the shape and not read from the cavity's vertices, so the
        // shape in the table must match the toy's name.
        var outline = Outlines.Of(shape, CavitySize(cavity, shape));
        foreach (var p in plate.Positions)
        {
            Assert.True(Outlines.Contains(outline, new Vector2(p.X, p.Y)), $"{toy}: the plate reaches ({p.X:0.00}, {p.Y:0.00}), outside its mould's cavity");
        }

        var domes = made.GetComponentsInChildren<MembraneController>().Select(b => new Vector2(b.Transform.LocalPosition.X, b.Transform.LocalPosition.Y)).ToList();
        // With 0 lobes the loop does not run, and the square, circle and hexagon are checked for
        // their plate alone.
        for (var lobe = 0; lobe < lobes; lobe++)
        {
            var direction = LobeDirection(shape, lobe, lobes);
            // The direction has length 1, so the dot product is the distance out along the lobe
            // and the cross product the distance to its side, at most 0.35 either way.
            Assert.True(
                domes.Exists(d => Vector2.Dot(d, direction) >= reach && MathF.Abs(Cross(d, direction)) <= 0.35f),
                $"{toy}: no dome out along its lobe {lobe} (towards {direction})");
        }
    }

    /// <summary>
    /// Heart lobes point up to the left and right. A star's first arm points straight up and the
    /// next is 72 degrees on, at 162; a flower starts at 0 degrees and goes on in steps of 60.
    /// </summary>
    private static Vector2 LobeDirection(ToyShape shape, int lobe, int lobes) => shape switch
    {
        ToyShape.Heart => Vector2.Normalize(new Vector2(lobe == 0 ? -1f : 1f, 0.55f)),
        ToyShape.Star => Angle((MathF.PI / 2f) + (lobe * 2f * MathF.PI / lobes)),
        _ => Angle(lobe * 2f * MathF.PI / lobes),
    };

    private static Vector2 Angle(float a) => new(MathF.Cos(a), MathF.Sin(a));

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>The size the cavity was made at: its outline's width over the shape's width at size 1.</summary>
    private static float CavitySize(Mesh cavity, ToyShape shape)
    {
        var unit = Outlines.Of(shape, 1f);
        var width = unit.Max(p => p.X) - unit.Min(p => p.X);
        // With a unit outline 2 wide, a cavity 3 wide was made at size 1.5.
        return cavity.Bounds.Size.X / width;
    }
}
