using System.Numerics;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

/// <summary>
/// The materials stage's measuring set-up over the level rig, with a level built: a measuring camera at
/// (50, 0, 0) looking along +Z into an 8x8 target over a white background, one small red card in front of
/// each of its 64 pixels (switched on to fill that pixel), the progress bar, and the mould's volume at
/// (80, 0, 0) where pieces arrive. The camera is off, so only the measurement draws it.
/// </summary>
internal sealed class MeasuringScene : IDisposable
{
    private static readonly Vector3 VolumeCentre = new(80f, 0f, 0f);

    private readonly GameObject[] _cards = new GameObject[64];
    private int _pieces;

    public MeasuringScene()
    {
        Host = new HeadlessHost();
        Rig = new LevelRig();
        Bar = ProgressBar.Make();

        var eye = new GameObject("Measuring camera");
        eye.Transform.Position = new Vector3(50f, 0f, 0f);
        Camera = eye.AddComponent<Camera>();
        Camera.TargetTexture = new RenderTarget(8, 8, "Measure");
        Camera.BackgroundColor = Color.White;
        Camera.RenderUnlit = true;
        Camera.Enabled = false;
        BuildCards();

        var volume = new GameObject("Mould volume");
        volume.Transform.Position = VolumeCentre;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 2f, 2f);
        box.IsTrigger = true;
        Helper = volume.AddComponent<ProgressHelper>().Set("_cam", Camera);

        Rig.Controller.SetUpLevel(LevelRig.Level("a"));
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public LevelRig Rig { get; }

    public ProgressBar Bar { get; }

    public Camera Camera { get; }

    public ProgressHelper Helper { get; }

    /// <summary>How many times the mould has been looked at.</summary>
    public int Measurements => Camera.TargetTexture!.RenderCount;

    /// <summary>The press takes its shot when the materials stage ends, and only then.</summary>
    public bool StageEnded => Rig.Shot.RenderCount > 0;

    /// <summary>Leaves exactly this many of the 64 pixels white.</summary>
    public void ShowWhite(int white)
    {
        for (var i = 0; i < _cards.Length; i++)
        {
            _cards[i].SetActive(i >= white);
        }
    }

    /// <summary>A piece (plastic or not) appears in the volume; it enters at the next physics step.</summary>
    public GameObject DropPiece(bool plastic = true)
    {
        var piece = new GameObject("Piece " + _pieces);
        piece.Transform.Position = VolumeCentre + new Vector3((_pieces++ * 0.5f) - 8f, 0f, 0f);
        piece.AddComponent<Rigidbody>().UseGravity = false;
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
        var effect = new GameObject("Effect");
        effect.Transform.SetParent(piece.Transform, false);
        effect.AddComponent<ParticleSystem>();
        if (plastic)
        {
            piece.AddComponent<Plastic>();
        }

        return piece;
    }

    /// <summary>Steps frames until the mould has been looked at this many times in all.</summary>
    public void RunUntilMeasured(int measurements) =>
        Assert.True(Host.RunUntil(() => Measurements >= measurements, maxFrames: 120), $"only {Measurements} measurements");

    public void Dispose() => Host.Dispose();

    private void BuildCards()
    {
        var red = new Material(Material.UnlitShader, "Plastic") { BaseColor = Color.Red };
        var quad = MeshGenerator.Quad();
        for (var i = 0; i < _cards.Length; i++)
        {
            var centre = Camera.ScreenToWorldPoint(new Vector3((i % 8) + 0.5f, (i / 8) + 0.5f, 5f));
            var card = new GameObject("Pixel " + i);
            card.Transform.Position = centre;
            card.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            card.AddComponent<MeshFilter>().SharedMesh = quad;
            card.AddComponent<MeshRenderer>().SharedMaterial = red;
            _cards[i] = card;
        }
    }
}
