using System.Globalization;
using Popsmith.Platform.Scenes;

namespace Popsmith.Sim;

/// <summary>
/// Plays levels the way a player does, through injected pointer events only: a tap outside the interface on
/// the menu, taps on the cups in turn until the mould is full, the pointer swept over every bubble of the
/// finished toy, and a tap on the result screen's button. It reads the scene to find where to touch and
/// what stage the level is in; it never calls the game.
/// </summary>
internal sealed class Autoplayer
{
    public const float FrameDelta = 1f / 60f;

    private const float FirstTapDelay = 0.3f;
    private const float ShortestTapGap = 1.0f;
    private const float LongestTapGap = 1.3f;
    private const float PressShutWait = 0.5f;
    private const float PopItAppearWait = 4f;
    private const float PopItSlideWait = 1.3f;
    private const float ResultWait = 2.5f;
    private const float ResultSettleWait = 1f;
    private const float WindowChangeWait = 1f;
    private const int FramesPerBubble = 2;

    // Long enough for the last bubble's grey to arrive, short of the half second before the win.
    private const float PoppedShotWait = 0.2f;
    private const int SweepsPerToy = 2;

    // Half of the fill at which the game calls the mould full (55 of 64 pixels).
    private const int HalfFullPixels = 28;

    // Without a measuring picture to watch, "half full" is guessed by the number of taps.
    private const int HalfFullTapsGuess = 8;

    private readonly IPlayHost _host;
    private readonly SceneReader _scene = new();
    private readonly FillWatch _fill = new();
    private readonly StageAllocations _allocations;
    private readonly Random _random;
    private readonly ShotBook? _shots;
    private readonly float _levelTimeout;
    private readonly List<GameObject> _found = [];
    private readonly KeptSearch _popIt = new(SceneNames.PopItPrefix);
    private readonly KeptSearch _cups = new(SceneNames.CupPrefix);

    private int _levelFrames;
    private bool _sweeping;
    private string _stage = "";
    private int _cupTurn;
    private MakingFigures _making;
    private readonly CavityWatch _cavity = new();

    private readonly TextWriter? _trace;

    // The waits' conditions, made once: a lambda over this player would be a new delegate at every wait.
    private readonly Func<bool> _menuGone;
    private readonly Func<bool> _resultShown;
    private readonly Func<bool> _resultGone;

    public Autoplayer(IPlayHost host, AutoplayOptions options, StageAllocations allocations, TextWriter? trace = null)
    {
        _trace = trace;
        _menuGone = () => !_scene.IsMenuShown;
        _resultShown = () => _scene.IsResultShown;
        _resultGone = () => !_scene.IsResultShown;
        _host = host;
        _allocations = allocations;
        _random = new Random(options.Seed);
        _levelTimeout = options.LevelTimeout;
        _shots = options.ShotsDirectory is { } folder ? new ShotBook(host, folder) : null;
    }

    /// <summary>The wall time of every frame so far, by stage.</summary>
    public StageFrameTimes FrameTimes { get; } = new();

    /// <summary>Every frame stepped so far, over all levels.</summary>
    public long TotalFrames { get; private set; }

    private float LevelSeconds => _levelFrames * FrameDelta;

    private bool TimedOut => LevelSeconds >= _levelTimeout || !_host.IsRunning;

    /// <summary>Plays one level from wherever the game stands, to the press of the result screen's button.</summary>
    public LevelOutcome PlayLevel(int shownLevel)
    {
        var levelStart = AllocationMeter.Now();
        _levelFrames = 0;
        _making = default;
        _fill.Restart();
        _shots?.StartLevel(shownLevel);
        _stage = "menu";
        var won = false;

        // The set-up happens in the frame of the previous button press, or in the scene's first frame.
        RunFor(0.25f);
        if (DismissMenu() && MakeToy() && PopToy())
        {
            won = PressResultButton();
        }

        string? problem = null;
        if (!won)
        {
            problem = TimedOut ? $"not finished after {LevelSeconds:0} s of game time, {Describe()}" : Describe();
        }

        _allocations.AddLevel(AllocationMeter.Now() - levelStart);
        return new LevelOutcome(shownLevel, won, LevelSeconds, _levelFrames, problem, _making);
    }

    private bool DismissMenu()
    {
        _stage = "menu";
        if (!_scene.IsMenuShown)
        {
            return true;
        }

        Shoot("menu");
        while (!TimedOut)
        {
            if (!_scene.TryFindFreePoint(out var point))
            {
                _stage = "menu (no point on the screen is free of the interface and the cups)";
                return false;
            }

            if (Tracing)
            {
                Trace($"tap the menu at {Format(point)}");
            }

            _host.Input.Tap(point.X, point.Y);
            if (RunUntil(_menuGone, WindowChangeWait))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Taps cups until the mould is full and the finished toy has slid out of the press.</summary>
    private bool MakeToy()
    {
        _stage = "materials";
        Trace("materials stage");
        var taps = 0;
        var answeredBefore = AnsweredSoFar();
        var halfShot = false;
        var nextTap = LevelSeconds + FirstTapDelay;
        GameObject? popIt = null;
        while (!TimedOut && !_fill.IsFull && (popIt = _popIt.Find()) is null)
        {
            if (LevelSeconds >= nextTap && TapNextCup())
            {
                taps++;
                nextTap = LevelSeconds + ShortestTapGap + ((float)_random.NextDouble() * (LongestTapGap - ShortestTapGap));
            }

            Frame();
            if (_fill.IsFull)
            {
                _cavity.Look();
            }

            if (!halfShot && (FilledPixels >= HalfFullPixels || (!_fill.IsWatching && taps >= HalfFullTapsGuess)))
            {
                halfShot = true;
                Shoot("materials");
            }
        }

        _making = new MakingFigures(taps, AnsweredSoFar() - answeredBefore, -1, -1f);
        if (TimedOut)
        {
            return false;
        }

        _making = _making with { Spilled = _cavity.CountSpilled(), Coverage = _cavity.Coverage };
        _stage = "press";
        if (Tracing)
        {
            Trace($"mould full ({_fill.WhitePixels} white pixels), press");
        }

        if (popIt is null)
        {
            RunFor(PressShutWait);
        }

        Shoot("press");
        if (popIt is null && !RunUntil(() => _popIt.Find() is not null, PopItAppearWait))
        {
            _stage = "press (the toy never came out of it)";
            return false;
        }

        Trace("the toy is out");
        RunFor(PopItSlideWait * 0.45f);
        Shoot("reveal");
        RunFor(PopItSlideWait * 0.55f);
        Shoot("unpopped");
        return !TimedOut;
    }

    /// <summary>Sweeps the pointer over every bubble until the result screen shows.</summary>
    private bool PopToy()
    {
        _stage = "popping";
        var shot = false;
        while (!TimedOut && !_scene.IsResultShown)
        {
            var popIt = _popIt.Find();
            if (popIt is null)
            {
                Frame();
                continue;
            }

            SceneReader.FindActive(SceneNames.BubblePrefix, _found, popIt.Transform);
            if (Tracing)
            {
                Trace($"sweep {_found.Count} bubbles of {popIt.Name}");
            }


            // A finger on the glass: the button goes down on the first bubble and stays down for the sweep.
            for (var sweep = 0; sweep < SweepsPerToy && !_scene.IsResultShown && !TimedOut; sweep++)
            {
                var pressed = false;
                for (var i = 0; i < _found.Count && !_scene.IsResultShown; i++)
                {
                    if (!shot && i >= _found.Count / 2)
                    {
                        shot = true;
                        Shoot("popping");
                    }

                    if (EngineObject.IsAlive(_found[i]) && _scene.TryGetScreenPoint(_found[i], out var point))
                    {
                        if (pressed)
                        {
                            _host.Input.MoveTo(point.X, point.Y);
                        }
                        else
                        {
                            _host.Input.Press(point.X, point.Y);
                            pressed = true;
                            _sweeping = sweep == 0;
                        }

                        for (var f = 0; f < FramesPerBubble; f++)
                        {
                            Frame();
                        }
                    }
                }

                _sweeping = false;
                if (pressed)
                {
                    _host.Input.Release();
                    Frame();
                }

                if (sweep == 0 && !_scene.IsResultShown)
                {
                    RunFor(PoppedShotWait);
                    Shoot("popped");
                }
            }

            _found.Clear();
            if (!shot)
            {
                shot = true;
                Shoot("popping");
            }

            // The win follows the last pop after a short wait; sweep again only when it does not come.
            RunUntil(_resultShown, ResultWait);
        }

        return !TimedOut;
    }

    private bool PressResultButton()
    {
        _stage = "result";
        Trace("result screen");
        RunFor(ResultSettleWait);
        Shoot("result");
        while (!TimedOut)
        {
            if (!SceneReader.TryGetResultButton(out var centre, out var isWin))
            {
                _stage = "result (no active win or lose button)";
                Frame();
                continue;
            }

            if (Tracing)
            {
                Trace($"tap the {(isWin ? SceneNames.WinButton : SceneNames.LoseButton)} at {Format(centre)}");
            }

            _host.Input.Tap(centre.X, centre.Y);
            if (RunUntil(_resultGone, WindowChangeWait))
            {
                _stage = isWin ? "won" : "lost";
                return isWin;
            }
        }

        return false;
    }

    /// <summary>Taps the next cup that still has plastic at the middle of its front glass, as a player would.</summary>
    private bool TapNextCup()
    {
        var cups = _cups.FindAll();
        for (var tries = 0; tries < cups.Count; tries++)
        {
            var cup = cups[_cupTurn++ % cups.Count];
            if (SceneReader.TopPieceIn(cup) is not null && _scene.TryGetFrontGlassPoint(cup, out var point))
            {
                if (Tracing)
                {
                    Trace($"tap the front glass of {cup.Name} at {Format(point)}, white pixels {_fill.WhitePixels}");
                }

                _host.Input.Tap(point.X, point.Y);
                return true;
            }
        }

        return false;
    }

    /// <summary>Taps that sent a piece so far, summed over the cups' own counts.</summary>
    private int AnsweredSoFar()
    {
        var answered = 0;
        foreach (var cup in _cups.FindAll())
        {
            answered += cup.GetComponent<CupTap>()?.Answered ?? 0;
        }

        return answered;
    }

    private bool AnyPlasticLeft()
    {
        var any = false;
        foreach (var cup in _cups.FindAll())
        {
            var piece = SceneReader.TopPieceIn(cup);
            any |= piece is not null && _scene.TryGetScreenPoint(piece, out _);
        }

        return any;
    }

    private int FilledPixels => _fill.WhitePixels < 0 ? 0 : SceneNames.MeasuredPixels - _fill.WhitePixels;

    private string Describe()
    {
        var text = "stuck in the " + _stage + " stage";
        if (_stage == "materials")
        {
            text += _fill.IsWatching
                ? _fill.WhitePixels < 0
                    ? ": the mould was never measured (nothing entered its measuring volume)"
                    : string.Create(CultureInfo.InvariantCulture, $": the cups never filled the mould, {_fill.WhitePixels} of {SceneNames.MeasuredPixels} pixels still white (full at {SceneNames.FullAtWhitePixels})")
                : ": no camera draws a 64-pixel measuring picture";
            if (!AnyPlasticLeft())
            {
                text += "; no cup on screen has plastic left to tap";
            }
        }

        return text;
    }

    private void Frame()
    {
        if (!_host.IsRunning)
        {
            return;
        }

        var before = AllocationMeter.Now();
        var processorBefore = ProcessorClock.Nanoseconds();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _host.Step(FrameDelta);
        var elapsed = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        var processor = ProcessorClock.Nanoseconds() - processorBefore;
        var after = AllocationMeter.Now();
        FrameTimes.Add(_stage, elapsed, processor);
        _allocations.Stage(_stage)?.Add(before, after, elapsed);
        if (_sweeping)
        {
            _allocations.Sweep.Add(before, after, elapsed);
        }

        _levelFrames++;
        TotalFrames++;
        _fill.Look();
    }

    private void RunFor(float seconds)
    {
        var end = LevelSeconds + seconds;
        while (LevelSeconds < end - 1e-4f && !TimedOut)
        {
            Frame();
        }
    }

    private bool RunUntil(Func<bool> condition, float seconds)
    {
        var end = LevelSeconds + seconds;
        while (!condition())
        {
            if (LevelSeconds >= end - 1e-4f || TimedOut)
            {
                return false;
            }

            Frame();
        }

        return true;
    }

    /// <summary>
    /// A picture of this moment. The window saves the next frame it draws, so one frame passes before the
    /// autoplay touches anything again.
    /// </summary>
    private void Shoot(string stage)
    {
        if (_shots is null)
        {
            return;
        }

        _shots.Take(stage);
        Frame();
    }

    // The trace's messages are only made when someone reads them.
    private bool Tracing => _trace is not null;

    private void Trace(string message) =>
        _trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{LevelSeconds,7:0.00}] {message}"));

    private static string Format(System.Numerics.Vector2 point) =>
        string.Create(CultureInfo.InvariantCulture, $"({point.X:0},{point.Y:0})");
}
