/*
 * Records window calls as text lines, so tests can compare the exact order in which several
 * windows were shown, hidden and set up. Windows made by Create share the caller's list, and Show
 * and Hide still run the base behaviour, so state and canvas change as for a real screen.
 */
using Orbane.PlayerStats;
using Orbane.WindowsManager;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Game.Tests.Screens;

/// <summary>A screen that writes each show and hide into a journal, with what the flow holds at that moment.</summary>
internal sealed class RecordingWindow : WindowBase
{
    [NonSerialized]
    public List<string> Journal = [];

    /// <summary>
    /// Off unless a test turns it on, which keeps the lines short, as in "show Menu".
    /// </summary>
    [NonSerialized]
    public bool RecordFlow;

    public Canvas Canvas => windowCanvas;

    public static RecordingWindow Create(string name, Windows window, WindowStates state, List<string> journal, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        var canvas = go.AddComponent<Canvas>();
        var recorder = go.AddComponent<RecordingWindow>();
        // The fields have to be set before the next step, when the window applies its state.
        recorder.windowCanvas = canvas;
        recorder.window = window;
        recorder.state = state;
        recorder.Journal = journal;
        return recorder;
    }

    public override void Show()
    {
        base.Show();
        Journal.Add("show " + Name + Flow());
    }

    public override void Hide()
    {
        base.Hide();
        Journal.Add("hide " + Name);
    }

    /// <summary>
    /// Does not call the base, so a set-up leaves nothing but its line, such as "set up Result
    /// True".
    /// </summary>
    public override void SetUp(bool result) => Journal.Add($"set up {Name} {result}");

    /// <summary>
    /// Gives an empty string when recording is off or no game manager exists.
    /// </summary>
    private string Flow()
    {
        if (!RecordFlow || GameManager.Instance == null)
        {
            return "";
        }

        var game = GameManager.Instance;
        return $" (won {game.Won}, place {game.Place}, stored level {PlayerStatistics.Level})";
    }
}
