using Popsmith.Platform.Content;
using Popsmith.Platform.Services;

namespace Orbane.Core.Levels;

/// <summary>
/// The level catalogue: the authored levels in play order, then, for every stored level number past their
/// end, a level drawn at random from the pool.
/// </summary>
public sealed class LevelsData : Asset
{
    internal LevelsSetting[] _levels = [];

    // Every stored number past the authored list draws from the pool, so content may not leave it empty.
    [NotEmpty]
    internal LevelsSetting[] _randomPool = [];

    /// <summary>
    /// The level for a stored level number. The pool is drawn at every call, so the same number built again
    /// (after a loss or a restart) can give another pool level. Any number gets a level: one below 0 (which
    /// play never stores) gets the first level, and a catalogue without a pool keeps to its last authored level.
    /// </summary>
    /// <summary>The authored levels, then the pool: every level the catalogue can hand out.</summary>
    internal IEnumerable<LevelsSetting> EveryLevel => _levels.Concat(_randomPool);

    public LevelsSetting GetLevel(int level)
    {
        if (level < 0 && _levels.Length > 0)
        {
            return _levels[0];
        }

        if (level >= 0 && level < _levels.Length)
        {
            return _levels[level];
        }

        if (_randomPool.Length == 0)
        {
            return _levels.Length > 0 ? _levels[^1] : throw new InvalidOperationException("The level catalogue holds no level at all.");
        }

        return _randomPool[SharedRandom.Range(0, _randomPool.Length)];
    }
}
