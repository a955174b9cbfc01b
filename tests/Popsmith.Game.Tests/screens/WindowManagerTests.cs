/*
 * Checks which calls the window manager makes on its windows, and in what order, using
 * RecordingWindow instances that write to one shared journal. The Windows helper creates them,
 * hands the array to the manager, steps a frame so the starting states are applied, and clears the
 * journal. What a test then finds there comes from its own calls. Checks on state and canvas make
 * sure that the record and the visible result agree.
 */
using Orbane.WindowsManager;
using Popsmith.Game.Tests.Core;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Screens;

public sealed class WindowManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the manager's game object
    /// is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];
    private readonly WindowManager _manager = new GameObject("Screens").AddComponent<WindowManager>();

    public void Dispose() => _host.Dispose();

    /// <summary>Windows by name ("Menu", "Gameplay", "Result", "Result 2"), each started in its state.</summary>
    private RecordingWindow[] Windows(params (string Name, Windows Window, WindowStates State)[] entries)
    {
        var windows = new RecordingWindow[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            windows[i] = RecordingWindow.Create(entries[i].Name, entries[i].Window, entries[i].State, _journal);
        }

        // Has to come before the step, so the manager starts with its windows in place.
        _manager.Set("_windows", windows);
        _host.Step();
        // Drops the lines from start-up; without this each expected list would have to begin with
        // them.
        _journal.Clear();
        return windows;
    }

    /// <summary>
    /// Always in the order Menu, Gameplay, Result, which fixes the order of the expected calls and
    /// makes index 1 the gameplay screen.
    /// </summary>
    private RecordingWindow[] ThreeScreens(WindowStates menu, WindowStates gameplay, WindowStates result) => Windows(
        ("Menu", Orbane.WindowsManager.Windows.Menu, menu),
        ("Gameplay", Orbane.WindowsManager.Windows.Gameplay, gameplay),
        ("Result", Orbane.WindowsManager.Windows.Result, result));

    [Fact]
    public void Each_window_applies_its_authored_state_before_its_first_frame()
    {
        var menu = RecordingWindow.Create("Menu", Orbane.WindowsManager.Windows.Menu, WindowStates.disabled, _journal);
        var gameplay = RecordingWindow.Create("Gameplay", Orbane.WindowsManager.Windows.Gameplay, WindowStates.enabled, _journal);
        // The manager is given no windows here, so both lines come from the windows applying their
        // own state in creation order.
        _host.Step();

        Assert.Equal(["hide Menu", "show Gameplay"], _journal);
        Assert.False(menu.Canvas.Enabled);
        Assert.True(gameplay.Canvas.Enabled);
    }

    [Fact]
    public void Showing_a_shown_screen_calls_nothing()
    {
        ThreeScreens(WindowStates.enabled, WindowStates.enabled, WindowStates.disabled);
        _manager.Show(Orbane.WindowsManager.Windows.Menu, true);
        Assert.Empty(_journal);
    }

    [Theory]
    [InlineData(WindowStates.disabled, new[] { "hide Menu", "show Gameplay", "hide Result" })]
    [InlineData(WindowStates.enabled, new[] { "hide Menu", "hide Result" })]
    public void Showing_alone_hides_the_others_in_array_order_within_one_pass(WindowStates gameplay, string[] calls)
    {
        var windows = ThreeScreens(WindowStates.enabled, gameplay, WindowStates.enabled);
        _manager.Show(Orbane.WindowsManager.Windows.Gameplay, false);

        Assert.Equal(calls, _journal);
        // State and canvas are checked apart from the journal, since a call could be recorded
        // while one of them stayed behind.
        Assert.Equal([WindowStates.disabled, WindowStates.enabled, WindowStates.disabled], windows.Select(w => w.state));
        Assert.Equal([false, true, false], windows.Select(w => w.Canvas.Enabled));
    }

    [Fact]
    public void Showing_over_the_others_leaves_them_shown()
    {
        var windows = ThreeScreens(WindowStates.disabled, WindowStates.enabled, WindowStates.disabled);
        // Passing true keeps the other screens: gameplay gets no call, and neither does the menu,
        // which was already hidden.
        _manager.Show(Orbane.WindowsManager.Windows.Result, true);

        Assert.Equal(["show Result"], _journal);
        Assert.Equal(WindowStates.enabled, windows[1].state);
    }

    [Fact]
    public void Hiding_acts_only_on_shown_entries_of_that_screen()
    {
        ThreeScreens(WindowStates.enabled, WindowStates.enabled, WindowStates.disabled);
        // The result is already hidden, so hiding it must not repeat the call.
        _manager.Hide(Orbane.WindowsManager.Windows.Result);
        Assert.Empty(_journal);

        _manager.Hide(Orbane.WindowsManager.Windows.Menu);
        Assert.Equal(["hide Menu"], _journal);
    }

    [Fact]
    public void Every_entry_of_a_screen_is_shown_and_set_up()
    {
        // Two entries share one screen with another between them, so a search that stopped at the
        // first match would miss "Result 2".
        var windows = Windows(
            ("Result", Orbane.WindowsManager.Windows.Result, WindowStates.disabled),
            ("Gameplay", Orbane.WindowsManager.Windows.Gameplay, WindowStates.enabled),
            ("Result 2", Orbane.WindowsManager.Windows.Result, WindowStates.disabled));

        _manager.Show(Orbane.WindowsManager.Windows.Result, true);
        // Set-up is a second pass after both are shown, and hands the same outcome to each entry.
        _manager.SetUp(Orbane.WindowsManager.Windows.Result, true);

        Assert.Equal(["show Result", "show Result 2", "set up Result True", "set up Result 2 True"], _journal);
        Assert.True(windows[2].Canvas.Enabled);
    }

    [Fact]
    public void Set_up_applies_every_recorded_state_again_without_changing_any()
    {
        var windows = ThreeScreens(WindowStates.disabled, WindowStates.enabled, WindowStates.disabled);
        // Turns the canvas off behind the window's back while its state stays enabled. Set-up must
        // go by the state and switch the canvas on again.
        windows[1].Canvas.Enabled = false;

        _manager.SetUp();

        // Unlike Show and Hide, this calls windows that are already in their recorded state, so
        // handlers added in Show have to withstand a repeat.
        Assert.Equal(["hide Menu", "show Gameplay", "hide Result"], _journal);
        Assert.True(windows[1].Canvas.Enabled);
        Assert.Equal([WindowStates.disabled, WindowStates.enabled, WindowStates.disabled], windows.Select(w => w.state));
    }
}
