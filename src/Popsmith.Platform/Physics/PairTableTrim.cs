using System.Reflection;
using Jitter2.Collision;
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Physics;

/// <summary>
/// Keeps Jitter2's table of possibly touching pairs near the size its pairs need. Every step walks the whole
/// table, empty slots and all, and the table only ever grows: it starts at 16,384 slots, doubles when half
/// full and never comes back under its start, so the few dozen pairs of a level pay for a walk of 16,384
/// slots fifty times a second (a sixth of a headless run). Once the pairs fall to a sixteenth of the slots the
/// table is rebuilt at four slots a pair, between steps. It never goes under 4,096 slots: a level's busiest
/// moment holds some 1,500 pairs, and a table that had to grow again would be a new 128 KB array every level.
/// </summary>
/// <remarks>
/// Jitter2 offers no way to size that table, so this reaches its private resize, found once by name; should a
/// later Jitter2 lack it, trimming stays off and a warning says so. Which slot holds a pair never reaches the
/// solution: the slots follow a hash that is seeded afresh in every process, and a seed's runs still match.
/// </remarks>
public sealed class PairTableTrim
{
    public const int FewestSlots = 4096;
    public const int SlotsPerPair = 4;

    private static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
    private static MethodInfo? _resize;
    private static bool _warned;

    private readonly object?[] _sizeArgument = new object?[1];
    private object? _pairs;

    /// <summary>Whether the table is trimmed; off, it stays as Jitter2 sizes it.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How many times the table was rebuilt smaller.</summary>
    public int Trims { get; private set; }

    /// <summary>Between steps: rebuilds the table smaller when its pairs fill a sixteenth of it or less.</summary>
    public void Apply(DynamicTree tree)
    {
        if (!Enabled)
        {
            return;
        }

        var (slots, pairs) = tree.HashSetInfo;
        var wanted = SlotsFor(pairs);
        if (slots < wanted * SlotsPerPair || !TryFind(tree))
        {
            return;
        }

        _sizeArgument[0] = wanted;
        _resize!.Invoke(_pairs, _sizeArgument);
        Trims++;
    }

    /// <summary>The table's size for this many pairs: a power of two, four slots a pair, at least <see cref="FewestSlots"/>.</summary>
    public static int SlotsFor(int pairs)
    {
        var slots = FewestSlots;
        while (slots < pairs * SlotsPerPair)
        {
            slots *= 2;
        }

        return slots;
    }

    private bool TryFind(DynamicTree tree)
    {
        if (_pairs is not null)
        {
            return true;
        }

        _pairs = PairsField?.GetValue(tree);
        _resize ??= _pairs?.GetType().GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);
        if (_pairs is not null && _resize is not null)
        {
            return true;
        }

        _pairs = null;
        Enabled = false;
        if (!_warned)
        {
            _warned = true;
            Log.Warning("PairTableTrim: this Jitter2 has no pair table to resize; its every step walks the table at its largest size");
        }

        return false;
    }
}
