/*
 * Plays the game's flow on a scene built in code and checks which level is built, which screens
 * show and what is reported, in which order. Start builds the scene and steps the host once, which
 * runs the set-up; a test then drives the flow itself, with TapMenu to begin play, GoToResult to
 * end it and GoToGamePlay to set up the next level. Outcomes are read from the scene's journal and
 * from static state such as PlayerStatistics and Analytics, so a stored level or a damaged store
 * has to be in place before Start.
 */
using Orbane.Core.Levels;
using Orbane.PlayerStats;
using Orbane.WindowsManager;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Storage;

namespace Popsmith.Game.Tests.Core;

public sealed class GameFlowTests : IDisposable
{
    private readonly TestDataFolder _folder = new();
    private FlowScene? _scene;

    public void Dispose()
    {
        // The scene goes first, while the data folder it ran on is still there; it is null when a
        // test fails before building one.
        _scene?.Dispose();
        _folder.Dispose();
    }

    private static void StoreLevel(int level) =>
        KeyValueStore.Shared.SetString(PlayerStatistics.DataKey, $"{{\"level\":{level},\"totalStars\":0,\"money\":0,\"lastEarned\":0,\"keys\":0}}");

    /// <summary>
    /// The author callback runs inside the FlowScene constructor, before the step, so the fields it
    /// sets already hold when the set-up runs. By default the catalogue has L0 to L5 and a pool of
    /// just P0.
    /// </summary>
    private FlowScene Start(Action<GameManager>? author = null, int authoredLevels = 6)
    {
        _scene = new FlowScene(Catalogues.Catalogue(Catalogues.Levels("L", authoredLevels), Catalogues.Levels("P", 1)), author);
        _scene.Host.Step();
        return _scene;
    }

    private static Action<GameManager> With(string field, object value) => game => game.Set(field, value);

    [Fact]
    public void With_the_construction_defaults_the_menu_comes_up_over_the_gameplay_screen_at_every_set_up()
    {
        var scene = Start();

        Assert.Equal(WindowStates.enabled, scene.Menu.state);
        Assert.Equal(WindowStates.enabled, scene.Gameplay.state);
        Assert.Empty(scene.Lines("LevelStarted"));
        Assert.Equal("L0", scene.BuiltLevel);

        scene.TapMenu();
        Assert.Equal(["LevelStarted 0"], scene.Lines("LevelStarted"));
        scene.Game.GoToResult(true, 1);
        scene.Game.GoToGamePlay();
        scene.Host.Step();

        Assert.Equal("L1", scene.BuiltLevel);
        Assert.Equal(WindowStates.enabled, scene.Menu.state);
        Assert.Equal(WindowStates.enabled, scene.Gameplay.state);
        Assert.Equal(WindowStates.disabled, scene.Result.state);
        // Still one start: the second level is built, but it waits under the menu for another tap.
        Assert.Equal(["LevelStarted 0"], scene.Lines("LevelStarted"));
        Assert.Equal(2, scene.Lines("show Menu").Count);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    public void A_menu_threshold_of_3_shows_the_menu_only_below_stored_level_3(int storedLevel, bool menuShown)
    {
        StoreLevel(storedLevel);
        var scene = Start(With("_apearsUntil", 3));

        Assert.Equal(menuShown, scene.Menu.state == WindowStates.enabled);

        // Without the menu, play starts within the set-up: the same frame, right after the build.
        var expected = menuShown ? ["Lvl Setup finished"] : new List<string> { "Lvl Setup finished", $"LevelStarted {storedLevel}", $"Lvl started {storedLevel}" };
        // At stored level 2 the journal stops after the build, since play waits for a tap; at
        // level 3 both start lines follow with no further step of the host.
        Assert.Equal(expected, scene.Lines("Lvl Setup finished", "LevelStarted", "Lvl started"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(100)]
    public void In_first_level_after_restart_mode_the_menu_shows_once_per_run_whatever_the_threshold(int threshold)
    {
        var scene = Start(game => game.Set("_apearsOnlyFirstLvlAfterRestart", true).Set("_apearsUntil", threshold));
        Assert.Single(scene.Lines("show Menu"));

        scene.TapMenu();
        for (var round = 0; round < 2; round++)
        {
            scene.Game.GoToResult(false, 1);
            scene.Game.GoToGamePlay();
        }

        Assert.Single(scene.Lines("show Menu"));
        // One start comes from the tap and one from each of the two rounds, which begin without a
        // tap because the menu stays away.
        Assert.Equal(3, scene.Lines("LevelStarted").Count);
    }

    [Theory]
    [InlineData(true, 0, "L0")]
    [InlineData(false, 1, "L1")]
    public void A_loss_replays_the_level_only_with_restart_on_lose(bool restartOnLose, int levelAfter, string rebuilt)
    {
        var scene = Start(With("_restartOnLose", restartOnLose));
        scene.TapMenu();

        scene.Game.GoToResult(false, 1);
        Assert.Equal(levelAfter, PlayerStatistics.Level);
        Assert.False(scene.Game.Won);

        scene.Game.GoToGamePlay();
        scene.Host.Step();
        Assert.Equal(rebuilt, scene.BuiltLevel);
        // The failure carries level 0 even when the loss moves the player on to level 1, because
        // it is reported before the advance. The rebuilt level adds no second start, as the menu
        // is up again and nobody taps it.
        Assert.Equal(
            [new(ProgressionStatus.Start, "Level 0", 0), new(ProgressionStatus.Fail, "Level 0", 0)],
            Analytics.Recorded);
    }

    public static TheoryData<bool, bool, string, string> Results => new()
    {
        { true, true, "[Analytics] progression complete \"Level 0\" score 0", "Lvl up to 1" },
        { false, false, "[Analytics] progression fail \"Level 0\" score 0", "Lvl up to 1" },
        { false, true, "[Analytics] progression fail \"Level 0\" score 0", "" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_result_reports_raises_shows_and_only_then_advances(bool win, bool restartOnLose, string report, string advance)
    {
        var scene = Start(With("_restartOnLose", restartOnLose));
        scene.TapMenu();
        // Drops the lines of the set-up and the tap, whose shows, hides and analytics would
        // otherwise match the prefixes below.
        scene.Journal.Clear();

        scene.Game.GoToResult(win, 4);

        List<string> expected =
        [
            report,
            $"LevelFinished {win} 4 0",
            $"WinEvent {win} (won {win})",
            "hide Gameplay",
            $"show Result (won {win}, place 4, stored level 0)",
        ];
        if (advance.Length > 0)
        {
            expected.Add(advance);
        }

        Assert.Equal(expected, scene.Lines("[Analytics]", "LevelFinished", "WinEvent", "show", "hide", "Lvl up"));
        Assert.Equal(4, scene.Game.Place);
    }

    [Theory]
    [InlineData(false, WindowStates.disabled)]
    [InlineData(true, WindowStates.enabled)]
    public void The_result_screen_replaces_the_gameplay_screen_unless_shown_over_it(bool over, WindowStates gameplayAfter)
    {
        var scene = Start(With("_showResultOverGamePlay", over));
        scene.TapMenu();
        scene.Game.GoToResult(true, 1);

        Assert.Equal(WindowStates.enabled, scene.Result.state);
        Assert.Equal(gameplayAfter, scene.Gameplay.state);
    }

    [Fact]
    public void Every_call_of_the_result_is_recorded_and_advances_again()
    {
        var scene = Start();
        scene.TapMenu();

        scene.Game.GoToResult(true, 1);
        scene.Game.GoToResult(true, 1);

        Assert.Equal(2, PlayerStatistics.Level);
        Assert.Equal(["Lvl up to 1", "Lvl up to 2"], scene.Lines("Lvl up"));
        // The second call finds the screen already shown, so it is not shown again, yet the level
        // still goes from 0 to 1 to 2.
        Assert.Single(scene.Lines("show Result"));
    }

    [Fact]
    public void Levels_past_the_authored_list_come_from_the_pool()
    {
        // Two authored levels cover stored levels 0 and 1, so 2 is the first one past the list.
        StoreLevel(2);
        var scene = Start(authoredLevels: 2);
        Assert.Equal("P0", scene.BuiltLevel);
    }

    [Fact]
    public void A_second_singleton_is_refused_and_the_first_stays_registered_after_it_has_gone()
    {
        // Built without Start, because the second manager has to be added before the first step
        // runs any set-up. Assigning _scene still lets Dispose clean up.
        var scene = _scene = new FlowScene(Catalogues.Catalogue(Catalogues.Levels("L", 2), []));
        var first = scene.Game;
        var second = new GameObject("Second game").AddComponent<GameManager>();
        second.Set("_levelsData", Catalogues.Catalogue(Catalogues.Levels("X", 2), []));

        Assert.Same(first, GameManager.Instance);
        scene.Host.Step();

        // Only the refused component is destroyed; the object that carried it lives on until the
        // test destroys it below.
        Assert.False(EngineObject.IsAlive(second));
        Assert.True(second.GameObject != null);
        Assert.Same(first, GameManager.Instance);
        Assert.Same(scene.Levels, LevelController.Instance);

        // The refused one never ran a set-up of its own.
        Assert.Single(scene.Lines("Lvl Setup finished"));
        // The second catalogue's levels start with X, so a set-up by the refused manager would
        // show up in this name.
        Assert.Equal("L0", scene.BuiltLevel);

        // Removing what is left of the refused manager must not clear the registration that
        // belongs to the first.
        EngineObject.Destroy(second.GameObject);
        scene.Host.Step();
        Assert.Same(first, GameManager.Instance);
    }

    [Fact]
    public void The_registration_empties_when_the_registered_one_is_destroyed()
    {
        var scene = Start();
        EngineObject.Destroy(scene.Game);
        scene.Host.Step();

        Assert.True(GameManager.Instance == null);
        // A new manager registers as soon as it is added, without a step of the host.
        var next = new GameObject("Next game").AddComponent<GameManager>();
        Assert.Same(next, GameManager.Instance);
    }

    [Fact]
    public void A_game_on_a_database_that_cannot_be_opened_plays_on_in_memory()
    {
        // The file has to be there before Start, so that the store meets it on opening.
        File.WriteAllText(Path.Combine(_folder.Path, KeyValueStore.FileName), "not a database");
        var scene = Start();
        scene.TapMenu();
        scene.Game.GoToResult(true, 1);
        scene.Game.GoToGamePlay();
        scene.Host.Step();

        // The win is remembered and the next level built from it, although the store's file is no
        // database.
        Assert.Equal(1, PlayerStatistics.Level);
        Assert.Equal("L1", scene.BuiltLevel);
        var warning = Assert.Single(_folder.Warnings());
        Assert.Contains(KeyValueStore.FileName, warning, StringComparison.Ordinal);
    }
}
