namespace Popsmith.Platform.Scenes;

/// <summary>
/// Copies of content templates kept after their destruction, to be made into the next copy of the same
/// template instead of a new tree: every level copies its toy and mould halves, hundreds of objects and
/// components, and destroys them at the next set-up. A destroyed copy has had every callback of a
/// destruction (disable, destroy, routines stopped, physics left); a copy handed out again is reset first,
/// each object to its template's name, layer, tag, switch and pose, each component to a fresh component's
/// runtime state (<see cref="FreshState"/>) and then to its template's authored fields through the same copy
/// as a new copy, with references into the template mapped to the kept tree; so it wakes, switches on and
/// starts as a new copy does. Kept only: a copy whose tree still has its template's shape (no object or
/// component added, removed or moved away) and whose every component class can be reset; a copy made from
/// an object of a scene (which may change) is never kept. A copy is handed out no sooner than two frames
/// after its destruction, so whatever notices a destruction on its next frame (a tween of it, a reader's
/// search) has seen this one dead.
/// </summary>
internal sealed class KeptCopies
{
    private const int PerTemplate = 2;
    private const int MostKept = 48;
    private const int FramesBeforeReuse = 2;

    private readonly Dictionary<GameObject, List<KeptCopy>> _byTemplate = new(ReferenceEqualityComparer.Instance);
    private int _kept;
    private int _frame;

    public int Count => _kept;

    /// <summary>The scene's end of a frame: the frames a kept copy waits are counted in these.</summary>
    public void FrameEnded() => _frame++;

    /// <summary>
    /// A copy being marked for destruction, its tree still whole: chosen to be kept once its destruction is
    /// done when it qualifies.
    /// </summary>
    public void Choose(GameObject root)
    {
        if (root.CopiedFrom is not { } template || template.IsDestroyed || _kept >= MostKept ||
            (_byTemplate.TryGetValue(template, out var kept) && kept.Count >= PerTemplate))
        {
            return;
        }

        var copy = root.KeptAs ??= KeptCopy.Map(template, root);
        if (copy is not null && copy.StillShaped())
        {
            copy.Chosen = true;
        }
    }

    /// <summary>Keeps a copy chosen when it was marked, now that its destruction is done, when every part of it went.</summary>
    public void KeepIfChosen(GameObject root)
    {
        if (root.KeptAs is not { Chosen: true } copy)
        {
            return;
        }

        copy.Chosen = false;
        var template = root.CopiedFrom!;
        if (!_byTemplate.TryGetValue(template, out var kept))
        {
            kept = [];
            _byTemplate[template] = kept;
        }

        if (kept.Count >= PerTemplate || _kept >= MostKept || !copy.AllDestroyed())
        {
            return;
        }

        root.MoveToScene(null);
        copy.KeptInFrame = _frame;
        kept.Add(copy);
        _kept++;
    }

    /// <summary>A kept copy of the template reset as a new copy would be, detached and not yet woken; null when there is none ready.</summary>
    public GameObject? Take(GameObject template)
    {
        if (_kept == 0 || !_byTemplate.TryGetValue(template, out var kept))
        {
            return null;
        }

        for (var i = 0; i < kept.Count; i++)
        {
            if (_frame - kept[i].KeptInFrame < FramesBeforeReuse)
            {
                continue;
            }

            var copy = kept[i];
            kept.RemoveAt(i);
            _kept--;
            copy.Reset();
            return copy.Root;
        }

        return null;
    }
}
