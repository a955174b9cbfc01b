/*
 * Assembles cameras, three screens, a level rig and a game manager on a headless host, and hands
 * their parts to tests as properties. The constructor only builds and wires; authored states and
 * the flow's first set-up take effect when the test steps the host. Fields may therefore still be
 * changed between construction and the first step. Tests then act through Tap with the named
 * points and read the result from the properties. Dispose ends the host and restores the static
 * sound setting.
 */
using System.Numerics;
using Orbane.CameraSystem;
using Orbane.WindowsManager;
using Popsmith.Game.Tests.Core;
using Popsmith.Game.Tests.Making;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using static Popsmith.TestSupport.UiElements;

namespace Popsmith.Game.Tests.Screens;

/// <summary>
/// The game's screens built in code over a small level set-up, on a 540x960 screen (a canvas unit is half a
/// pixel). Controls sit on the layer "UI"; every point named here is in screen pixels.
/// The game manager is created before the screens, so a start-up that ran in creation order would let the
/// flow's first set-up come before the screens' authored states.
/// </summary>
internal sealed class ScreensScene : IDisposable
{
    /// <summary>
    /// Off every control of the menu, so a tap here dismisses the menu and starts play.
    /// </summary>
    public static readonly Vector2 Outside = new(270, 400);
    public static readonly Vector2 SoundToggle = new(100, 825);
    public static readonly Vector2 DebugWin = new(125, 90);
    public static readonly Vector2 DebugLose = new(375, 90);
    /// <summary>
    /// Both result panels place their button here; the tap goes to the one whose panel is active.
    /// </summary>
    public static readonly Vector2 ResultButton = new(270, 490);

    public ScreensScene(bool gameFirst = true, Action<GameManager>? authorGame = null, bool hideGameplay = false, bool gated = false, bool desktop = false)
    {
        // The sound setting is static and would otherwise carry over from an earlier scene.
        // Dispose sets it again for tests that do not use this class.
        Window_Menu._soundValue = true;
        // Comes before the first game object, as everything below is created for this host to run.
        Host = new HeadlessHost();

        Levels = new LevelRig().Controller;

        var catalogue = Catalogues.Catalogue(Catalogues.Levels("L", 4), Catalogues.Levels("P", 1));
        if (gameFirst)
        {
            Game = MakeGame(catalogue, authorGame);
        }

        BuildCameras();
        BuildScreens(hideGameplay);
        if (gated)
        {
            // The desktop layer of the real scene: the debug buttons behind the developer gate, a bar that empties at every result.
            Gameplay.AddComponent<DeveloperButtons>().Set("_buttons", new[] { Gameplay.debugWinLevel, Gameplay.debugLoseLevel });
            Bar = Making.ProgressBar.Make();
            Bar.Controller.AddComponent<ProgressBarReset>();
        }

        if (desktop)
        {
            // The layer reads the menu, result and sound toggle during construction, so the
            // screens must be built by now. Game may still be null at this point and is not read
            // by it.
            Desktop = new DesktopLayer(this);
        }

        if (!gameFirst)
        {
            // The late variant creates the manager after the screens, so tests can compare both
            // creation orders.
            Game = MakeGame(catalogue, authorGame);
        }
    }

    public HeadlessHost Host { get; }

    public LevelController Levels { get; }

    public GameManager Game { get; private set; } = null!;

    public WindowManager Manager { get; private set; } = null!;

    public Window_Menu Menu { get; private set; } = null!;

    public Window_Gameplay Gameplay { get; private set; } = null!;

    public Window_Result Result { get; private set; } = null!;

    public Canvas MenuCanvas { get; private set; } = null!;

    public Canvas GameplayCanvas { get; private set; } = null!;

    public Canvas ResultCanvas { get; private set; } = null!;

    public Toggle Sound { get; private set; } = null!;

    public Text LevelText { get; private set; } = null!;

    public Text ScoreText { get; private set; } = null!;

    public GameObject WinHolder { get; private set; } = null!;

    public GameObject LoseHolder { get; private set; } = null!;

    public ParticleSystem WinParticles { get; private set; } = null!;

    public ParticleSystem WinParticlesChild { get; private set; } = null!;

    public ParticleSystem LoseParticles { get; private set; } = null!;

    public Camera GameplayCamera { get; private set; } = null!;

    public Camera ResultCamera { get; private set; } = null!;

    /// <summary>The pause, the settings panel and the keys, in a scene built with them.</summary>
    public DesktopLayer? Desktop { get; }

    /// <summary>
    /// Searches active objects only, so it has to be read while the win panel is active, as it is
    /// when DesktopLayer is built.
    /// </summary>
    public Button NextButton => WinHolder.GetComponentInChildren<Button>()!;

    /// <summary>
    /// Includes inactive objects, so the button is found even while the lose panel is hidden.
    /// </summary>
    public Button RetryButton => LoseHolder.GetComponentInChildren<Button>(includeInactive: true)!;

    /// <summary>The progress bar, in a scene built with the desktop layer.</summary>
    public Making.ProgressBar? Bar { get; }

    public void Tap(Vector2 at)
    {
        Host.Input.Tap(at.X, at.Y);
        // Input takes effect as frames run. Three frames let the tap play out before the caller
        // checks anything.
        Host.StepFrames(3);
    }

    public void Dispose()
    {
        Host.Dispose();
        Window_Menu._soundValue = true;
    }

    private static GameManager MakeGame(Orbane.Core.Levels.LevelsData catalogue, Action<GameManager>? author)
    {
        var game = new GameObject("Game").AddComponent<GameManager>();
        game.Set("_levelsData", catalogue);
        // Runs last, so a test can override whatever was set here, and before the first frame, so
        // the game starts with its choice.
        author?.Invoke(game);
        return game;
    }

    private void BuildCameras()
    {
        GameplayCamera = new GameObject("Gameplay camera").AddComponent<Camera>();
        ResultCamera = new GameObject("Result camera").AddComponent<Camera>();
        ResultCamera.RenderType = CameraRenderType.Overlay;
        // The authored setting for a result drawn over gameplay. With hideGameplay the running
        // game has to undo it, which the camera test checks.
        GameplayCamera.CameraStack.Add(ResultCamera);
        new GameObject("Cameras").AddComponent<CameraManager>()
            .Set("gameplayCamera", GameplayCamera)
            .Set("resultCamera", ResultCamera);
    }

    private void BuildScreens(bool hideGameplay)
    {
        // Each screen gets its own canvas under one root, with sort orders that put the menu over
        // gameplay and the result over both.
        var screens = new GameObject("Screens");
        Manager = screens.AddComponent<WindowManager>();

        GameplayCanvas = MakeCanvas(screens.Transform, "Gameplay", 0);
        Gameplay = GameplayCanvas.AddComponent<Window_Gameplay>();
        LevelText = Element<Text>(GameplayCanvas.Transform, "Level", 340, 1700, 400, 100);
        // The label must not catch the pointer, or a tap on it would count as a tap on the
        // interface.
        LevelText.RaycastTarget = false;
        Gameplay.debugWinLevel = ButtonAt(GameplayCanvas.Transform, "Debug win", DebugWin);
        Gameplay.debugLoseLevel = ButtonAt(GameplayCanvas.Transform, "Debug lose", DebugLose);
        Gameplay.Set("_levelText", LevelText);
        // Gameplay is the one screen authored as shown. The menu and the result start hidden and
        // wait for the flow to show them.
        Author(Gameplay, GameplayCanvas, Windows.Gameplay, WindowStates.enabled);

        MenuCanvas = MakeCanvas(screens.Transform, "Menu", 1);
        Menu = MenuCanvas.AddComponent<Window_Menu>();
        Sound = ControlAt<Toggle>(MenuCanvas.Transform, "Sound", SoundToggle);
        Menu.Set("_sound", Sound);
        Author(Menu, MenuCanvas, Windows.Menu, WindowStates.disabled);

        ResultCanvas = MakeCanvas(screens.Transform, "Result", 2);
        Result = ResultCanvas.AddComponent<Window_Result>();
        Result.hideGameplay = hideGameplay;
        WinHolder = Holder(ResultCanvas.Transform, "Win");
        LoseHolder = Holder(ResultCanvas.Transform, "Lose");
        ScoreText = Element<Text>(ResultCanvas.Transform, "Score", 340, 1500, 400, 100);
        ScoreText.RaycastTarget = false;
        WinParticles = new GameObject("Win particles").AddComponent<ParticleSystem>();
        WinParticlesChild = new GameObject("Win sparks").AddComponent<ParticleSystem>();
        // Parented but left out of winParticles below, so it plays only if playing the parent
        // carries its children along.
        WinParticlesChild.Transform.SetParent(WinParticles.Transform, false);
        LoseParticles = new GameObject("Lose particles").AddComponent<ParticleSystem>();
        Result.winParticles = [WinParticles];
        Result.loseParticles = [LoseParticles];
        Result.Set("_winHolder", WinHolder)
            .Set("_winButton", ButtonAt(WinHolder.Transform, "Next", ResultButton))
            .Set("_loseHolder", LoseHolder)
            .Set("_loseButton", ButtonAt(LoseHolder.Transform, "Retry", ResultButton))
            .Set("_scoreTextHolder", ScoreText);
        Author(Result, ResultCanvas, Windows.Result, WindowStates.disabled);

        // The manager goes through this array in order when it shows and hides, and that order
        // differs from the canvas sort order.
        Manager.Set("_windows", new WindowBase[] { Menu, Gameplay, Result });
    }

    /// <summary>
    /// Records the state without applying it: the canvas changes when the window starts, in the
    /// first step.
    /// </summary>
    private static void Author(WindowBase window, Canvas canvas, Windows which, WindowStates state)
    {
        window.Set("windowCanvas", canvas);
        window.window = which;
        window.state = state;
    }

    private static Canvas MakeCanvas(Transform parent, string name, int sortOrder)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    private static GameObject Holder(Transform parent, string name)
    {
        var holder = new GameObject(name);
        holder.Transform.SetParent(parent, false);
        // Fills the canvas, so a button placed in the holder by a screen point lands where it
        // would directly on the canvas.
        holder.AddComponent<RectTransform>().StretchToParent();
        return holder;
    }

    private static Button ButtonAt(Transform parent, string name, Vector2 centre) => ControlAt<Button>(parent, name, centre);
}
