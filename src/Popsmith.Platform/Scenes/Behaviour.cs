using System.Collections;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Timing;

namespace Popsmith.Platform.Scenes;

/// <summary>
/// A component with an enabled switch and the engine's callbacks. The order for one behaviour is:
/// <c>Awake</c> (at creation, or at the first activation of an object created inactive) → <c>OnEnable</c>
/// (whenever it becomes active and enabled) → <c>Start</c> (once, before its first frame, ordered by
/// <see cref="ExecutionOrderAttribute"/>) → <c>FixedUpdate</c> per physics step and <c>Update</c> per frame
/// while active and enabled → <c>OnDisable</c> → <c>OnDestroy</c> (end of the frame of its destruction).
/// Timed routines belong to the behaviour: they stop when its object is deactivated or destroyed.
/// The steps and the states between them are one table, <see cref="LifecycleOrder"/>; debug builds throw on
/// a step out of that order. Only a class that overrides <c>Update</c> or <c>FixedUpdate</c> is visited for it
/// (<see cref="FrameCalls"/>).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Its once-before-first-frame call has run.</summary>
    internal bool Started => State is LifecycleState.Running or LifecycleState.Disabled;

    /// <summary>Index in the scene's per-frame visit list, or -1.</summary>
    internal int UpdateSlot { get; set; } = -1;

    /// <summary>Index in the scene's fixed-step visit list, or -1.</summary>
    internal int FixedUpdateSlot { get; set; } = -1;

    /// <summary>Which frame calls this class overrides, looked up once per class on first enabling.</summary>
    internal FrameCalls FrameCalls { get; private set; } = FrameCalls.Unknown;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!Awoken || IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                RunEnable();
            }
            else
            {
                RunDisable();
            }
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && Awoken && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Another collider began to overlap a trigger that this object or the other takes part in.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Once per physics step per overlapping collider.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var scene = GameObject.Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene.");
        if (!GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Routine refused: '{Name}' is inactive.");
        }

        return scene.Routines.Start(this, body);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is { } running && ReferenceEquals(running.Owner, this))
        {
            running.Stop();
        }
    }

    public void StopAllRoutines() => GameObject.Scene?.Routines.StopAllOf(this);

    internal sealed override void OnAwakeStep() => Awake();

    internal sealed override void RunEnable()
    {
        if (!_enabled)
        {
            return;
        }

        var firstSinceAwake = State == LifecycleState.Awake;
        if (!Advance(LifecycleStep.Enable))
        {
            return;
        }

        if (FrameCalls == FrameCalls.Unknown)
        {
            FrameCalls = FrameCallDetection.Of(this);
        }

        GameObject.Scene?.RegisterActive(this, queueStart: firstSinceAwake);
        OnEnable();
    }

    internal sealed override void RunDisable()
    {
        if (!Advance(LifecycleStep.Disable))
        {
            return;
        }

        GameObject.Scene?.UnregisterActive(this);
        OnDisable();
    }

    /// <summary>The start queue's call: runs Start for a behaviour still enabled, lets go of one that is not.</summary>
    internal void RunStart()
    {
        if (Advance(LifecycleStep.Start))
        {
            Start();
        }
    }

    internal void DropQueuedStart() => Advance(LifecycleStep.DropStart);

    internal sealed override void OnDestroyStep()
    {
        StopAllRoutines();
        if (Awoken)
        {
            OnDestroy();
        }
    }
}
