using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Hosting;

/// <summary>How much of a frame's picture is drawn.</summary>
public enum FrameDrawing
{
    /// <summary>Nothing: the screen keeps the last picture.</summary>
    Skipped,

    /// <summary>The kept picture of the still scene, with the interface drawn over it again.</summary>
    InterfaceOnly,

    /// <summary>Cameras and interface, as every frame without the gate.</summary>
    Whole,
}

/// <summary>
/// Lets a frame draw only what could differ from the picture on the screen. On a software GL a still menu
/// otherwise costs several cores, redrawing the same pixels sixty times a second. A frame whose picture is
/// unchanged is skipped; one where only the interface moves (a pulsing label) has the host lay the kept
/// picture of the scene down and the interface over it. The host tells the gate what the scene cannot show
/// (the window uncovered or focused, a screenshot wanted). The frame after a change of the scene is drawn
/// whole as well (a camera drawing into a picture that another camera shows reaches the screen one frame
/// late), and that is the frame whose scene the host keeps. Whatever the records say, the whole picture is
/// drawn at least every <see cref="LongestStill"/> seconds.
/// </summary>
public sealed class StillFrameGate : IFrameDrawGate
{
    public const double LongestStill = 1.0;

    private readonly PictureChangeTracker _tracker;
    private bool _redrawNext = true;
    private bool _sceneChangedLastFrame;
    private bool _sceneKept;
    private double _stillFor;

    public StillFrameGate(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _tracker = engine.GetSystem<PictureChangeTracker>();
    }

    public PictureChangeTracker Tracker => _tracker;

    /// <summary>Whether the host can keep a picture of the scene and lay it down again; without, a moving interface draws the whole frame.</summary>
    public bool CanKeepScene { get; set; }

    /// <summary>What this frame draws, decided at its drawing step.</summary>
    public FrameDrawing Drawing { get; private set; }

    /// <summary>This frame draws a scene equal to the last one drawn: the host keeps a picture of it, before the interface goes over it.</summary>
    public bool KeepSceneNow { get; private set; }

    /// <summary>On an interface-only frame, the screen box where the interface changed (null: anywhere).</summary>
    public Popsmith.Platform.UI.UiRect? InterfaceArea { get; private set; }

    public long WholeFrames { get; private set; }

    public long InterfaceFrames { get; private set; }

    public long SkippedFrames { get; private set; }

    /// <summary>The next frame is drawn whole whatever its picture (the screen may have lost the last one).</summary>
    public void RedrawNext() => _redrawNext = true;

    /// <summary>The host holds a picture of the scene as drawn this frame.</summary>
    public void SceneKept() => _sceneKept = true;

    public bool ShouldDraw()
    {
        _stillFor += Engine.Current.Clock.UnscaledDeltaTime;
        var change = _tracker.Compare();
        var sceneChanged = (change & PictureChange.Scene) != 0;
        if (sceneChanged)
        {
            _sceneKept = false;
        }

        Drawing = sceneChanged || _sceneChangedLastFrame || _redrawNext || _stillFor >= LongestStill
            ? FrameDrawing.Whole
            : (change & PictureChange.Interface) == 0
                ? FrameDrawing.Skipped
                : _sceneKept ? FrameDrawing.InterfaceOnly : FrameDrawing.Whole;
        KeepSceneNow = Drawing == FrameDrawing.Whole && CanKeepScene && !sceneChanged;
        _sceneChangedLastFrame = sceneChanged;
        _redrawNext = false;
        switch (Drawing)
        {
            case FrameDrawing.Skipped:
                SkippedFrames++;
                return false;
            case FrameDrawing.InterfaceOnly:
                InterfaceFrames++;
                InterfaceArea = _tracker.InterfaceChangedArea();
                break;
            default:
                WholeFrames++;
                _stillFor = 0;
                break;
        }

        _tracker.MarkDrawn();
        return Drawing == FrameDrawing.Whole;
    }
}
