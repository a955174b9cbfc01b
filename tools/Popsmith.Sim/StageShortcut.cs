using Popsmith.Platform.Input;
using Popsmith.Platform.Scenes;

namespace Popsmith.Sim;

/// <summary>
/// Takes the game's own scene, in whatever host steps it, straight to its later stages: the menu tapped away,
/// the mould counted full at once so the press shuts and the toy slides out, then bubbles swept as a finger
/// would. For measuring a stage's settled frames without playing a whole level first.
/// </summary>
internal sealed class StageShortcut(InjectedInput pointer, Action<int> runFrames)
{
    // Long enough for the press to shut and open again and for the toy to slide out and come to rest.
    private const int ToyOutFrames = 300;

    private readonly List<GameObject> _bubbles = [];

    public SceneReader Scene { get; } = new();

    /// <summary>The bubbles of the toy brought out last, in the order they were found.</summary>
    public IReadOnlyList<GameObject> Bubbles => _bubbles;

    /// <summary>Taps a free point of the menu; false when the menu is still up after a second.</summary>
    public bool LeaveMenu()
    {
        if (!Scene.TryFindFreePoint(out var free))
        {
            return false;
        }

        pointer.Tap(free.X, free.Y);
        runFrames(60);
        return !Scene.IsMenuShown;
    }

    /// <summary>Ends the materials stage at once and waits for the toy to rest; null when no toy came.</summary>
    public GameObject? BringOutToy()
    {
        LevelController.Instance.EndMaterialsStage();
        runFrames(ToyOutFrames);
        var toy = SceneReader.FindFirstActive(SceneNames.PopItPrefix);
        _bubbles.Clear();
        if (toy is not null)
        {
            SceneReader.FindActive(SceneNames.BubblePrefix, _bubbles, toy.Transform);
        }

        return toy;
    }

    /// <summary>One stroke over <paramref name="count"/> bubbles from <paramref name="first"/>, two frames a bubble; false when one is off the screen.</summary>
    public bool Sweep(int first, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!Scene.TryGetScreenPoint(_bubbles[first + i], out var point))
            {
                return false;
            }

            if (i == 0)
            {
                pointer.Press(point.X, point.Y);
            }
            else
            {
                pointer.MoveTo(point.X, point.Y);
            }

            runFrames(2);
        }

        pointer.Release();
        runFrames(2);
        return true;
    }
}
