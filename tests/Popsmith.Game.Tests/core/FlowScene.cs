using Orbane.Core.Levels;
using Orbane.WindowsManager;
using Popsmith.Game.Tests.Making;
using Popsmith.Game.Tests.Screens;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Popsmith.Game.Tests.Core;

/// <summary>
/// The flow's scene built in code: the three screens (menu hidden, gameplay shown, result hidden) under the
/// window manager, the level controller with its scene (a level rig), and the game manager with a catalogue.
/// Every show, hide, flow event and log line goes into one journal, in order.
/// </summary>
internal sealed class FlowScene : IDisposable
{
    private readonly JournalSink _sink;

    public FlowScene(LevelsData catalogue, Action<GameManager>? author = null)
    {
        Host = new HeadlessHost();
        _sink = new JournalSink(Journal);
        Log.AddSink(_sink);

        var screens = new GameObject("Screens");
        Manager = screens.AddComponent<WindowManager>();
        Menu = RecordingWindow.Create("Menu", Windows.Menu, WindowStates.disabled, Journal, screens.Transform);
        Gameplay = RecordingWindow.Create("Gameplay", Windows.Gameplay, WindowStates.enabled, Journal, screens.Transform);
        Result = RecordingWindow.Create("Result", Windows.Result, WindowStates.disabled, Journal, screens.Transform);
        Result.RecordFlow = true;
        Manager.Set("_windows", new WindowBase[] { Menu, Gameplay, Result });

        var rig = new LevelRig();
        Levels = rig.Controller;
        TopForm = rig.TopForm;
        BottomForm = rig.BottomForm;

        Game = new GameObject("Game").AddComponent<GameManager>();
        Game.Set("_levelsData", catalogue);
        author?.Invoke(Game);

        GameManager.LevelStarted += OnLevelStarted;
        GameManager.LevelFinished += OnLevelFinished;
        GameManager.WinEvent += OnWinEvent;
    }

    public List<string> Journal { get; } = [];

    public HeadlessHost Host { get; }

    public WindowManager Manager { get; }

    public RecordingWindow Menu { get; }

    public RecordingWindow Gameplay { get; }

    public RecordingWindow Result { get; }

    public LevelController Levels { get; }

    public GameManager Game { get; }

    public Transform TopForm { get; }

    public Transform BottomForm { get; }

    /// <summary>The level whose mould half was added last.</summary>
    public string BuiltLevel => TopForm.GetChild(TopForm.ChildCount - 1).GameObject.Name["top ".Length..];

    /// <summary>What the menu does on a tap outside the interface.</summary>
    public void TapMenu()
    {
        Manager.Hide(Windows.Menu);
        Game.MenuHided();
    }

    /// <summary>The journal lines that start with any of the prefixes, in order.</summary>
    public List<string> Lines(params string[] prefixes)
    {
        var lines = new List<string>();
        foreach (var line in Journal)
        {
            foreach (var prefix in prefixes)
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    lines.Add(line);
                    break;
                }
            }
        }

        return lines;
    }

    public void Dispose()
    {
        GameManager.LevelStarted -= OnLevelStarted;
        GameManager.LevelFinished -= OnLevelFinished;
        GameManager.WinEvent -= OnWinEvent;
        Log.RemoveSink(_sink);
        Host.Dispose();
    }

    private void OnLevelStarted(int level) => Journal.Add($"LevelStarted {level}");

    private void OnLevelFinished(bool win, int place, int level) => Journal.Add($"LevelFinished {win} {place} {level}");

    private void OnWinEvent(bool win) => Journal.Add($"WinEvent {win} (won {Game.Won})");

    private sealed class JournalSink(List<string> journal) : ILogSink
    {
        public void Write(LogLevel level, string message) => journal.Add(message);
    }
}
