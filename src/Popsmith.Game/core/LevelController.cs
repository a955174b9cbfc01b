using System.Collections;
using Orbane.Core.Levels;
using Popsmith.Platform;
using Popsmith.Platform.Content;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.Timing;
using Popsmith.Platform.Tweening;

/// <summary>
/// Turns one level's settings into the level on screen and carries it through its making stages: the
/// materials stage from the set-up, the waffle stage from <see cref="EndMaterialsStage"/>, the popping stage
/// from <see cref="EndWaffleStage"/>. The objects it holds no reference to are reached through
/// <see cref="IClearable"/> and <see cref="IResetable"/>, among the live components on active objects. It keeps
/// no stage of its own and guards nothing: a second end of the materials stage brings a second pop-it.
/// </summary>
public sealed class LevelController : SceneSingleton<LevelController>
{
    private const float PopItTravel = 0.75f;
    private const float PopItTravelDelay = 0.35f;

    // Covers the whole closed phase of the press; nothing cancels it, not even a new set-up.
    private static readonly WaitForSeconds WaffleTime = new(1.5f);

    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static List<IClearable>? _clearables;

    private static List<IClearable> Clearables => _clearables ??= [];
    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static List<IResetable>? _resetables;

    private static List<IResetable> Resetables => _resetables ??= [];

    /// <summary>Box i takes the level's colour pair i.</summary>
    [NotEmpty]
    internal BoxController[] _boxes = [];

    [Required]
    internal PopItMaker _popItMaker = null!;

    [Required]
    internal Transform _topForm = null!;

    [Required]
    internal Transform _bottomForm = null!;

    /// <summary>Where the finished pop-it appears, inside the press.</summary>
    [Required]
    internal Transform _InMakerPivot = null!;

    /// <summary>Where the finished pop-it rests for popping.</summary>
    [Required]
    internal Transform _finalPivot = null!;

    /// <summary>The level camera; its background is the level's base colour.</summary>
    [Required]
    internal Camera _cam = null!;

    /// <summary>The camera rig's animator.</summary>
    [Required]
    internal Animator _camController = null!;

    [NonSerialized]
    private readonly int _waffleHash = Animator.StringToHash("Mixing");

    [NonSerialized]
    private readonly int _popHash = Animator.StringToHash("Popping");

    [NonSerialized]
    private LevelsSetting? _curLevel;

    // The wait for the press to open comes once a level, in the last frame of the materials stage; its body
    // is kept rather than an iterator made each time.
    [NonSerialized]
    private readonly ReusableRoutines<WaffleWait> _waffleWaits;

    public LevelController() => _waffleWaits = new(() => new WaffleWait(this));

    /// <summary>How many colour pairs a level may deal: one per box.</summary>
    internal int BoxCount => _boxes.Length;

    /// <summary>The level of the last set-up, for the screens that dress themselves in its colours.</summary>
    public LevelsSetting? CurrentLevel => _curLevel;

    public void SetUpLevel(LevelsSetting levelSettings)
    {
        ClearLvl();
        ResetObjects();
        BuildLevel(levelSettings);
        _curLevel = levelSettings;
        Log.Info("Lvl Setup finished");
    }

    /// <summary>
    /// Removes the previous mould halves (the first child of each form parent: destruction waits for the end
    /// of the frame, so the new halves, added later, never take the first place meanwhile) and every clearable.
    /// </summary>
    public void ClearLvl()
    {
        if (_topForm.ChildCount > 0)
        {
            Destroy(_topForm.GetChild(0).GameObject);
        }

        if (_bottomForm.ChildCount > 0)
        {
            Destroy(_bottomForm.GetChild(0).GameObject);
        }

        Engine.Current.Scene.FindAll(Clearables);
        foreach (var clearable in Clearables)
        {
            clearable.Clear();
        }

        Clearables.Clear();
        Log.Info("Lvl cleared");
    }

    /// <summary>A box that an earlier reset hid sits on an inactive object and is passed over.</summary>
    public void ResetObjects()
    {
        _camController.SetTrigger(_waffleHash);
        Log.Info("Lvl objects reset");
        Engine.Current.Scene.FindAll(Resetables);
        foreach (var resetable in Resetables)
        {
            resetable.ResetObj();
        }

        Resetables.Clear();
    }

    /// <summary>Runs after the reset sweep, so the level's control-target set replaces the one the reset drew.</summary>
    public void BuildLevel(LevelsSetting levelSettings)
    {
        GameObject.Instantiate(levelSettings._formTop, _topForm);
        GameObject.Instantiate(levelSettings._formBottom, _bottomForm);
        ControllsTargets.Instance.SetControllsSet(levelSettings._controllsSet);
        _cam.BackgroundColor = levelSettings._baseColor;

        // Boxes past the level's colours stay as the reset left them: hidden.
        for (var i = 0; i < levelSettings._colors.Length; i++)
        {
            _boxes[i].Init(levelSettings._colors[i]);
        }
    }

    /// <summary>The mould counts as full: the press shuts, and opens again 1.5 s later.</summary>
    public void EndMaterialsStage()
    {
        _popItMaker.StartWaffleStage();
        StartRoutine(_waffleWaits.Take().Begin());
    }

    /// <summary>
    /// The press opens and the level's pop-it comes out of it to its resting place. The pop-it is held in no
    /// field: the next set-up's clear sweep finds it.
    /// </summary>
    public void EndWaffleStage()
    {
        _camController.SetTrigger(_popHash);
        _popItMaker.EndWaffleStage();

        var popIt = GameObject.Instantiate(_curLevel!._popIt, Transform).Transform;
        popIt.Position = _InMakerPivot.Position;
        popIt.Rotation = _InMakerPivot.Rotation;
        popIt.TweenMove(_finalPivot.Position, PopItTravel).SetDelay(PopItTravelDelay).SetEase(Ease.InOutSine);
        popIt.TweenRotate(_finalPivot.Rotation, PopItTravel).SetDelay(PopItTravelDelay).SetEase(Ease.InOutSine);
    }

    /// <summary>Waits out the closed press, then opens it with the level's pop-it inside.</summary>
    private sealed class WaffleWait(LevelController controller) : ReusableRoutine
    {
        protected override bool Step(int step, out object? wait)
        {
            if (step == 0)
            {
                wait = WaffleTime;
                return true;
            }

            controller.EndWaffleStage();
            wait = null;
            return false;
        }
    }
}
