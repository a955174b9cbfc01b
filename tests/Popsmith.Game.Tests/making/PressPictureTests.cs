using System.Numerics;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

/// <summary>
/// Every dome of every authored toy shows the plastic poured under its place in the mould: the press's
/// picture of four coloured quarters, the toy laid in the press as the game makes it, and each bubble's burst
/// (which the toy colours from the dome's own middle) compared with the quarter under the bubble.
/// </summary>
public sealed class PressPictureTests : IDisposable
{
    private static readonly (Color Colour, float X, float Z)[] Quarters =
    [
        (new Color(1f, 0f, 0f), -1f, -1f),
        (new Color(0f, 1f, 0f), 1f, -1f),
        (new Color(0f, 0f, 1f), -1f, 1f),
        (new Color(1f, 1f, 0f), 1f, 1f),
    ];

    private readonly TestDataFolder _folder = new();
    private readonly HeadlessHost _host = new();
    private readonly ContentLibrary _library;

    public PressPictureTests()
    {
        var errors = new StringWriter();
        _library = ContentStartup.Prepare(typeof(GameManager).Assembly, errors) ?? throw new InvalidOperationException(errors.ToString());
        Assert.Empty(ContentScenes.Load(_host.Engine, _library, ContentScenes.MainScene));
        _host.StepFrames(3);
    }

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("square")]
    [InlineData("circle")]
    [InlineData("heart")]
    [InlineData("star")]
    [InlineData("flower")]
    [InlineData("hexagon")]
    public void Each_dome_takes_the_colour_poured_under_it(string toy)
    {
        PourQuarters();
        var press = _host.Scene.Find("PressCamera")!.GetComponent<Camera>()!;
        press.Render();

        var pivot = _host.Scene.Find("InMakerPivot")!.Transform;
        var made = GameObject.Instantiate(_library.LoadTemplate($"templates/toys/{toy}.template.json")!, pivot.Parent);
        made.Transform.Position = pivot.Position;
        made.Transform.Rotation = pivot.Rotation;
        var bubbles = made.GetComponentsInChildren<MembraneController>();

        // Where each bubble lies in the press now; which part of the picture it shows it chose when made.
        var checkedBubbles = 0;
        foreach (var bubble in bubbles)
        {
            var at = bubble.Transform.Position;
            if (MathF.Abs(at.X) < 1.5f || MathF.Abs(at.Z) < 1.5f)
            {
                continue;
            }

            var expected = Array.Find(Quarters, q => MathF.Sign(at.X) == q.X && MathF.Sign(at.Z) == q.Z).Colour;
            var burst = bubble.GetComponentInChildren<ParticleSystem>()!.StartColor.Color;
            Assert.True(Close(burst, expected), $"{toy}: the bubble at ({at.X:0.0}, {at.Z:0.0}) shows {burst}, the plastic under it is {expected}");
            checkedBubbles++;
        }

        Assert.True(checkedBubbles >= bubbles.Count / 3, $"{toy}: only {checkedBubbles} of {bubbles.Count} bubbles lie clear of the quarters' borders");
    }

    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.05f && MathF.Abs(a.G - b.G) < 0.05f && MathF.Abs(a.B - b.B) < 0.05f;

    /// <summary>Four flat slabs of colour over the mould, one per quarter of the table around its middle.</summary>
    private void PourQuarters()
    {
        var plastic = Layers.NameToLayer("Plastic");
        foreach (var (colour, x, z) in Quarters)
        {
            var slab = new GameObject("Pour " + colour) { Layer = plastic };
            slab.Transform.Position = new Vector3(x * 10f, 2f, z * 10f);
            slab.AddComponent<MeshFilter>().SharedMesh = MeshGenerator.Box(new Vector3(20f, 0.5f, 20f));
            slab.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.UnlitShader) { BaseColor = colour };
        }
    }
}
