using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Sim;

/// <summary>
/// Looks at the cavity once, when the press shuts: how much of it plastic covers, seen from straight above
/// and finer than the game's own measurement, and how many pieces lie neither in the cavity nor in a cup.
/// </summary>
internal sealed class CavityWatch
{
    private readonly List<GameObject> _found = [];
    private CavityCoverage? _coverage;

    /// <summary>The covered share at the last look, 0 to 1; -1 before one.</summary>
    public float Coverage { get; private set; } = -1f;

    public void Look()
    {
        var cavity = SceneReader.FindFirstActive(SceneNames.Cavity);
        if (cavity?.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh)
        {
            return;
        }

        // The cavity plate's widest side, in world units, with room around it. One coverage serves the
        // whole run, aimed at each level's cavity.
        var size = mesh.Bounds.Size * cavity.Transform.LossyScale;
        var span = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 1.5f;
        if (_coverage is { IsAlive: true })
        {
            _coverage.Aim(cavity.Transform.Position, span);
        }
        else
        {
            _coverage = new CavityCoverage(cavity.Transform.Position, span);
        }

        Coverage = _coverage.Measure();
    }

    /// <summary>Resting pieces outside their cup and outside the cavity, as the last look saw the cavity.</summary>
    public int CountSpilled()
    {
        if (_coverage is null)
        {
            return -1;
        }

        var spilled = 0;
        SceneReader.FindActive(SceneNames.CupPrefix, _found);
        foreach (var cup in _found)
        {
            var holder = cup.Transform.Parent;
            if (holder is null)
            {
                continue;
            }

            for (var i = 0; i < holder.ChildCount; i++)
            {
                var piece = holder.GetChild(i).GameObject;
                if (!piece.ActiveInHierarchy || !piece.Name.StartsWith(SceneNames.PiecePrefix, StringComparison.Ordinal)
                    || piece.GetComponent<Rigidbody>() is { IsKinematic: true })
                {
                    continue;
                }

                if (!SceneReader.IsInCup(cup, piece) && !_coverage.IsOverCavity(piece.Transform.Position))
                {
                    spilled++;
                }
            }
        }

        _found.Clear();
        return spilled;
    }
}
