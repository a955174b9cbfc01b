using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

/// <summary>
/// Preset groups of target points for tapped objects. Each level selects one preset; each request hands out
/// the preset's next point in child order, starting again at the first once all have been handed out.
/// </summary>
public sealed class ControllsTargets : SceneSingleton<ControllsTargets>, IResetable
{
    /// <summary>The children of each preset, in child order, are its target points.</summary>
    [NotEmpty]
    internal List<Transform> _targetPresets = [];

    [NonSerialized]
    private Transform? _curPreset;

    /// <summary>Child indices of the current preset handed out since it was last emptied, in that order.</summary>
    [NonSerialized]
    private List<int> _used = [];

    /// <summary>How many landing-point sets a level may pick from.</summary>
    internal int PresetCount => _targetPresets.Count;

    /// <summary>Makes preset i (modulo the number of presets) current; i is not negative.</summary>
    public void SetControllsSet(int i) => _curPreset = _targetPresets[i % _targetPresets.Count];

    public TransformSet GetTarget()
    {
        var preset = _curPreset!;
        var count = preset.ChildCount;
        if (_used.Count == count)
        {
            _used.Clear();
        }

        var index = 0;
        while (_used.Contains(index))
        {
            index = (index + 1) % count;
        }

        _used.Add(index);
        var point = preset.GetChild(index);
        return new TransformSet(point.Position, point.Rotation);
    }

    /// <summary>A random preset with nothing handed out; the level's own set replaces it when the level is built.</summary>
    public void ResetObj()
    {
        _curPreset = _targetPresets[SharedRandom.Range(0, _targetPresets.Count)];
        _used.Clear();
    }
}
