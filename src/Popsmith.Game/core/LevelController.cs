using Orbane.Core.Levels;
using Popsmith.Platform;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

/// <summary>
/// Turns one level's settings into the level on screen: clears what the previous level left, resets every
/// reusable object and builds the new level. The objects it holds no reference to are reached through
/// <see cref="IClearable"/> and <see cref="IResetable"/>, among the live components on active objects.
/// </summary>
public sealed class LevelController : SceneSingleton<LevelController>
{
    private static readonly List<IClearable> Clearables = [];
    private static readonly List<IResetable> Resetables = [];

    // Still to come with the making stages: the colour boxes, the press, the level camera and its rig's
    // animator with the "Mixing" and "Popping" triggers, and the two pivots the finished pop-it travels between.
    private Transform _topForm = null!;
    private Transform _bottomForm = null!;

    [NonSerialized]
    private LevelsSetting? _curLevel;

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

    public void ResetObjects()
    {
        // The camera rig's "Mixing" trigger is set here once the rig exists.
        Log.Info("Lvl objects reset");
        Engine.Current.Scene.FindAll(Resetables);
        foreach (var resetable in Resetables)
        {
            resetable.ResetObj();
        }

        Resetables.Clear();
    }

    public void BuildLevel(LevelsSetting levelSettings)
    {
        GameObject.Instantiate(levelSettings._formTop, _topForm);
        GameObject.Instantiate(levelSettings._formBottom, _bottomForm);

        // Still to come, in this order after the mould halves: the level's control-target set
        // (_controllsSet), the level camera's background colour (_baseColor), and colour pair i dealt to box i.
    }
}
