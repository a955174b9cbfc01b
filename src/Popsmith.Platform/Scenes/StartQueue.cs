namespace Popsmith.Platform.Scenes;

/// <summary>
/// Behaviours enabled since the last frame, waiting for their once-before-first-frame call (frame step 3).
/// A batch runs by execution order, then creation order; starts that a batch's calls queue run in a further
/// batch of the same step.
/// </summary>
internal sealed class StartQueue
{
    private readonly List<Behaviour> _pending = [];
    private Behaviour[] _batch = new Behaviour[64];

    public int Count => _pending.Count;

    public void Add(Behaviour behaviour) => _pending.Add(behaviour);

    public void RunAll()
    {
        while (_pending.Count > 0)
        {
            var count = _pending.Count;
            if (_batch.Length < count)
            {
                _batch = new Behaviour[Math.Max(count, _batch.Length * 2)];
            }

            _pending.CopyTo(_batch);
            _pending.Clear();
            ExecutionOrders.Sort(_batch, count);
            for (var i = 0; i < count; i++)
            {
                var behaviour = _batch[i];
                _batch[i] = null!;
                if (behaviour.IsActiveAndEnabled)
                {
                    try
                    {
                        behaviour.RunStart();
                    }
                    catch (Exception error)
                    {
                        BehaviourFailures.Handle(behaviour, "Start", error);
                    }
                }
                else
                {
                    behaviour.DropQueuedStart();
                }
            }
        }
    }
}
