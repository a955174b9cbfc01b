using System.Numerics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// An authored state of an <see cref="Animator"/>: the trigger that leads to it (from any other state) and the
/// local pose its target reaches over <see cref="Duration"/> seconds.
/// </summary>
[Serializable]
public sealed class AnimatorState
{
    public string Name = "";

    /// <summary>The trigger that moves the animator into this state; empty for none.</summary>
    public string Trigger = "";

    /// <summary>False: entering the state leaves the pose alone.</summary>
    public bool AnimatesPose = true;

    public Vector3 LocalPosition;

    /// <summary>Degrees, applied Z then X then Y.</summary>
    public Vector3 LocalEulerAngles;

    public float Duration = 0.5f;

    /// <summary>How the pose change runs over its time.</summary>
    public Ease Ease = Ease.InOutSine;
}

/// <summary>
/// Named triggers move it between authored states; each state can move a transform (the animator's own, or
/// <see cref="Target"/>) to a local pose over a time. A trigger stays set until a state takes it, in the
/// animation step of the frame; a trigger that leads to the current state is taken and changes nothing.
/// Triggers are addressed by name or by <see cref="StringToHash"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private List<AnimatorState> _states = [];
    private string _defaultState = "";
    private Transform? _target;

    [NonSerialized]
    private readonly List<int> _pendingTriggers = [];

    [NonSerialized]
    private AnimatorState? _current;

    [NonSerialized]
    private float _elapsed;

    [NonSerialized]
    private Vector3 _fromPosition;

    [NonSerialized]
    private Quaternion _fromRotation = Quaternion.Identity;

    [NonSerialized]
    private bool _transitioning;

    [NonSerialized]
    private bool _enteredDefault;

    public List<AnimatorState> States => _states;

    /// <summary>The state entered (its pose applied at once) when the animator first runs.</summary>
    public string DefaultState
    {
        get => _defaultState;
        set => _defaultState = value ?? "";
    }

    /// <summary>The transform the states move; the animator's own when none is set.</summary>
    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    public string CurrentStateName => _current?.Name ?? "";

    /// <summary>True while a pose change runs.</summary>
    public bool IsInTransition => _transitioning;

    /// <summary>A stable 32-bit id for a trigger or state name (FNV-1a).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var hash = 2166136261u;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619u;
            }

            return (int)hash;
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        if (!_pendingTriggers.Contains(id))
        {
            _pendingTriggers.Add(id);
        }
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => _pendingTriggers.Remove(id);

    public bool IsTriggerSet(string name) => _pendingTriggers.Contains(StringToHash(name));

    /// <summary>Jumps into a state by name, its pose applied at once.</summary>
    public void Play(string stateName)
    {
        var state = FindState(stateName);
        if (state is null)
        {
            return;
        }

        _current = state;
        _transitioning = false;
        if (state.AnimatesPose)
        {
            var target = PoseTarget;
            target.LocalPosition = state.LocalPosition;
            target.LocalRotation = EulerAngles.ToQuaternion(state.LocalEulerAngles);
        }
    }

    internal void Advance(float deltaTime)
    {
        if (!_enteredDefault)
        {
            _enteredDefault = true;
            if (_current is null && _defaultState.Length > 0)
            {
                Play(_defaultState);
            }
        }

        TakeTriggers();
        if (!_transitioning || _current is null)
        {
            return;
        }

        _elapsed += deltaTime;
        var duration = _current.Duration;
        var t = duration > 0f ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;
        var k = Easing.Evaluate(_current.Ease, t);
        var target = PoseTarget;
        target.LocalPosition = Vector3.Lerp(_fromPosition, _current.LocalPosition, k);
        target.LocalRotation = Quaternion.Slerp(_fromRotation, EulerAngles.ToQuaternion(_current.LocalEulerAngles), k);
        if (t >= 1f)
        {
            _transitioning = false;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine.Current.GetSystem<AnimationSystem>().Add(this);
    }

    protected override void OnDisable()
    {
        Engine.CurrentOrNull?.FindSystem<AnimationSystem>()?.Remove(this);
        base.OnDisable();
    }

    private Transform PoseTarget => _target is not null && !_target.IsDestroyed ? _target : Transform;

    private void TakeTriggers()
    {
        for (var i = 0; i < _pendingTriggers.Count; i++)
        {
            var state = FindStateForTrigger(_pendingTriggers[i]);
            if (state is null)
            {
                continue;
            }

            _pendingTriggers.RemoveAt(i);
            if (!ReferenceEquals(state, _current))
            {
                Enter(state);
            }

            return;
        }
    }

    private void Enter(AnimatorState state)
    {
        _current = state;
        _elapsed = 0f;
        _transitioning = state.AnimatesPose;
        var target = PoseTarget;
        _fromPosition = target.LocalPosition;
        _fromRotation = target.LocalRotation;
    }

    private AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
        {
            if (state is not null && state.Name == name)
            {
                return state;
            }
        }

        return null;
    }

    private AnimatorState? FindStateForTrigger(int id)
    {
        foreach (var state in _states)
        {
            if (state is not null && state.Trigger.Length > 0 && StringToHash(state.Trigger) == id)
            {
                return state;
            }
        }

        return null;
    }
}
