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
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool EnabledCalled { get; set; }

    /// <summary>Index in the scene's per-frame list, or -1.</summary>
    internal int UpdateSlot { get; set; } = -1;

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
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => GameObject.Scene?.Routines.StopAllOf(this);

    internal sealed override void RunAwake()
    {
        base.RunAwake();
        Awake();
    }

    internal sealed override void RunEnable()
    {
        if (EnabledCalled || !_enabled)
        {
            return;
        }

        EnabledCalled = true;
        GameObject.Scene?.RegisterActive(this);
        OnEnable();
    }

    internal sealed override void RunDisable()
    {
        if (!EnabledCalled)
        {
            return;
        }

        EnabledCalled = false;
        GameObject.Scene?.UnregisterActive(this);
        OnDisable();
    }

    internal void RunStart()
    {
        StartQueued = false;
        if (Started || IsDestroyed)
        {
            return;
        }

        Started = true;
        Start();
    }

    internal sealed override void RunDestroy()
    {
        StopAllRoutines();
        if (Awoken)
        {
            OnDestroy();
        }

        base.RunDestroy();
    }
}

/// <summary>
/// Orders the once-before-first-frame calls of behaviours that start in the same frame: lower runs first,
/// equal values keep creation order. Screens use it to apply their authored state before the flow starts.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
