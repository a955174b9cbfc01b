using System.Numerics;
using Orbane.Core.Levels;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

/// <summary>
/// The game's own content headless: the main scene loaded from content/, the menu dismissed with a tap, and
/// one authored level built. Taps go in through the injected pointer at a cup's front glass, as a player
/// taps; the measuring picture and the cavity are read back to compare the bar with what shows.
/// </summary>
internal sealed class MakingStage : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly TestDataFolder _data = new();
    private readonly ContentLibrary _library;

    public MakingStage(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height);
        var root = ContentRoot.Locate() ?? throw new InvalidOperationException("No content folder above the test's working directory.");
        _library = ContentStartup.Prepare(typeof(GameManager).Assembly, TextWriter.Null, root)
            ?? throw new InvalidOperationException("The game's content does not load.");
        var problems = ContentScenes.Load(Host.Engine, _library, ContentScenes.MainScene);
        if (problems.Count > 0)
        {
            throw new InvalidOperationException(string.Join("\n", problems));
        }

        Host.StepFrames(3, Dt);
        var piecesAtRest = Answered();

        // Any tap away from the interface starts play: on the bare table right of the mould, where no cup stands.
        Host.Input.Tap(width * 0.93f, height * 0.6f);
        Host.RunSeconds(0.5f, Dt);
        if (Answered() != piecesAtRest)
        {
            throw new InvalidOperationException("The tap that started play sent a piece.");
        }
    }

    /// <summary>Brings the menu back over the stage, as at a level's set-up, and lets the camera draw back.</summary>
    public void ShowMenu()
    {
        Orbane.WindowsManager.WindowManager.Instance.Show(Orbane.WindowsManager.Windows.Menu, additive: true);
        Host.RunSeconds(1f, Dt);
    }

    /// <summary>Sends the menu away again, as a tap that starts play does, and lets the camera close in.</summary>
    public void HideMenu()
    {
        Orbane.WindowsManager.WindowManager.Instance.Show(Orbane.WindowsManager.Windows.Gameplay, additive: false);
        Host.RunSeconds(1f, Dt);
    }

    private int Answered() => Host.Scene.FindAll<CupTap>().Sum(cup => cup.Answered);

    public HeadlessHost Host { get; }

    public Camera MeasuringCamera => MeasuringView.Instance.Camera;

    public void Dispose()
    {
        Host.Dispose();
        _data.Dispose();
    }

    /// <summary>Builds the authored level (content/levels/levelNN.json) and lets its pieces settle.</summary>
    public LevelsSetting Build(string levelFile, float settle = 1.5f)
    {
        var level = _library.LoadAsset<LevelsSetting>(levelFile) ?? throw new InvalidOperationException($"{levelFile} does not load.");
        LevelController.Instance.SetUpLevel(level);
        Host.RunSeconds(settle, Dt);
        return level;
    }

    public List<CupTap> Cups()
    {
        var cups = new List<CupTap>();
        foreach (var cup in Host.Scene.FindAll<CupTap>())
        {
            if (cup.GameObject.ActiveInHierarchy)
            {
                cups.Add(cup);
            }
        }

        return cups;
    }

    /// <summary>The middle of a cup's front glass on the screen, in pixels from the bottom-left.</summary>
    public Vector2 FrontGlass(CupTap cup)
    {
        var glass = cup.Transform.Find("Glass/Front") ?? throw new InvalidOperationException($"{cup.Name} has no front glass.");

        var screen = Camera.Main!.WorldToScreenPoint(glass.Position);
        return new Vector2(screen.X, screen.Y);
    }

    public void TapFrontGlass(CupTap cup)
    {
        var point = FrontGlass(cup);
        Host.Input.Tap(point.X, point.Y);
        Host.Step(Dt);
    }

    /// <summary>White pixels of the measuring picture as it is drawn now.</summary>
    public int WhitePixels()
    {
        MeasuringCamera.Render();
        return MeasuringCamera.TargetTexture!.ReadPixels().Count(255, 255, 255);
    }

    /// <summary>The materials stage has ended: the press's cap has left its open pose.</summary>
    public bool PressShutting
    {
        get
        {
            var cap = Host.Scene.FindAll<PopItMaker>()[0].Transform.Find("Cap")!;
            var angle = cap.LocalEulerAngles.Z;
            return (angle > 180f ? angle - 360f : angle) > -19f;
        }
    }

    public CavityCoverage Coverage() => new(Vector3.Zero, Layout.TrayWidth);

    /// <summary>Pieces at rest neither in their cup nor over the cavity.</summary>
    public int Spilled(CavityCoverage coverage)
    {
        var spilled = 0;
        foreach (var cup in Cups())
        {
            var box = cup.Transform.Parent!;
            for (var i = 0; i < box.ChildCount; i++)
            {
                var piece = box.GetChild(i).GameObject;
                if (!piece.ActiveInHierarchy || piece.GetComponent<Plastic>() is null || piece.GetComponent<Rigidbody>()!.IsKinematic)
                {
                    continue;
                }

                var local = cup.Transform.InverseTransformPoint(piece.Transform.Position);
                // Within the cup's outer walls: a piece wedged against a wall is still in its cup.
                var inCup = MathF.Abs(local.X) < 0.85f && MathF.Abs(local.Z) < 0.85f && local.Y < 1.6f;
                if (!inCup && !coverage.IsOverCavity(piece.Transform.Position))
                {
                    spilled++;
                }
            }
        }

        return spilled;
    }

    /// <summary>Sizes of the authored scene, in world units (the table is modelled in metres, scaled by ten).</summary>
    public static class Layout
    {
        public const float TrayWidth = 42f;
    }
}
