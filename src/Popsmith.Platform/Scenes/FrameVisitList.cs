namespace Popsmith.Platform.Scenes;

/// <summary>
/// The enabled behaviours that take one frame call, in the order they were last enabled. Leaving opens a hole
/// instead of shifting the list, so a behaviour that disables another mid-walk neither skips nor repeats
/// anyone; holes are closed at the start of the next walk. A behaviour enabled during a walk joins at the end
/// and is first visited by the next walk. Nothing here allocates once the list has grown to the scene's size.
/// </summary>
internal sealed class FrameVisitList(FrameCalls call)
{
    private readonly List<Behaviour?> _members = [];
    private int _holes;

    public FrameCalls Call { get; } = call;

    public int Count => _members.Count - _holes;

    public void Add(Behaviour behaviour)
    {
        SetSlot(behaviour, _members.Count);
        _members.Add(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        var slot = SlotOf(behaviour);
        if (slot >= 0 && slot < _members.Count && ReferenceEquals(_members[slot], behaviour))
        {
            _members[slot] = null;
            _holes++;
        }

        SetSlot(behaviour, -1);
    }

    /// <summary>Closes the holes, then hands out the members present at the start of the walk.</summary>
    public int BeginWalk()
    {
        Compact();
        return _members.Count;
    }

    /// <summary>The member at <paramref name="index"/> if it is still in the list and running, else null.</summary>
    public Behaviour? RunningAt(int index)
    {
        var behaviour = _members[index];
        return behaviour is not null && behaviour.Started && behaviour.IsActiveAndEnabled ? behaviour : null;
    }

    private void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _members.Count; read++)
        {
            var behaviour = _members[read];
            if (behaviour is null)
            {
                continue;
            }

            SetSlot(behaviour, write);
            _members[write++] = behaviour;
        }

        _members.RemoveRange(write, _members.Count - write);
        _holes = 0;
    }

    private int SlotOf(Behaviour behaviour) => Call == FrameCalls.Update ? behaviour.UpdateSlot : behaviour.FixedUpdateSlot;

    private void SetSlot(Behaviour behaviour, int slot)
    {
        if (Call == FrameCalls.Update)
        {
            behaviour.UpdateSlot = slot;
        }
        else
        {
            behaviour.FixedUpdateSlot = slot;
        }
    }
}
