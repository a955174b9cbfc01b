/*
 * Blends a mesh's shape offsets into private position and normal arrays, lazily. Setters only
 * record a change; the geometry getters and DeformVersion call Refresh, which rebuilds when a
 * weight changed, a mesh was assigned or the mesh's own version moved. While every weight is zero,
 * the getters hand out the mesh's own arrays instead of the blended ones. A mesh must be assigned
 * before weights are set, because its blend shape count decides which indices are accepted.
 */
using System.Numerics;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// Draws its own mesh with blend shapes applied. Weights run from 0 (the mesh as modelled) to 100 (the
/// shape's full offsets). The blended positions and normals are computed once per change and shared by every
/// camera that draws the renderer.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? _sharedMesh;
    private float[] _blendShapeWeights = [];

    [NonSerialized]
    private Vector3[] _deformedPositions = [];

    [NonSerialized]
    private Vector3[] _deformedNormals = [];

    [NonSerialized]
    private int _deformedMeshVersion = -1;

    /// <summary>
    /// Checked along with the version, since two different meshes can carry the same version
    /// number.
    /// </summary>
    [NonSerialized]
    private Mesh? _deformedMesh;

    [NonSerialized]
    private bool _weightsChanged = true;

    [NonSerialized]
    private int _deformVersion;

    [NonSerialized]
    private bool _warnedBadIndex;

    // A reused copy's weights storage, taken up again (cleared) when its weights first need room.
    [NonSerialized]
    [KeptThroughReuse]
    private float[]? _spareWeights;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _weightsChanged = true;
        }
    }

    /// <summary>Grows whenever the blended geometry changes, so a GPU copy knows to upload again.</summary>
    public int DeformVersion
    {
        // Refreshing first makes a pending change count in the number returned; several weight
        // changes between two reads raise it by one.
        get
        {
            Refresh();
            return _deformVersion;
        }
    }

    public float GetBlendShapeWeight(int index) =>
        (uint)index < (uint)_blendShapeWeights.Length ? _blendShapeWeights[index] : 0f;

    internal override void BeforeReuse()
    {
        base.BeforeReuse();
        // An empty array must not replace a spare already held from an earlier use.
        if (_blendShapeWeights.Length > 0)
        {
            _spareWeights = _blendShapeWeights;
        }
    }

    public void SetBlendShapeWeight(int index, float weight)
    {
        var count = _sharedMesh?.BlendShapeCount ?? 0;
        if ((uint)index >= (uint)count)
        {
            if (!_warnedBadIndex)
            {
                _warnedBadIndex = true;
                Log.Warning($"'{Name}' has no blend shape {index} (its mesh has {count}).");
            }

            return;
        }

        // Storage grows only on the first accepted write, so until then weights read as 0.
        if (_blendShapeWeights.Length < count)
        {
            if (_spareWeights is { } spare && spare.Length >= count && _blendShapeWeights.Length == 0)
            {
                // The spare still holds its previous user's weights, which would otherwise show up
                // as shapes nobody set. It may also be longer than this mesh's shape count.
                Array.Clear(spare);
                _blendShapeWeights = spare;
                _spareWeights = null;
            }
            else
            {
                Array.Resize(ref _blendShapeWeights, count);
            }
        }

        if (_blendShapeWeights[index] != weight)
        {
            _blendShapeWeights[index] = weight;
            _weightsChanged = true;
        }
    }

    /// <summary>Positions with every weighted blend shape applied (the mesh's own array when none is).</summary>
    public Vector3[] GetDeformedPositions()
    {
        // The result may be the mesh's own array or the shared buffer that the next rebuild
        // overwrites, so callers should only read it.
        Refresh();
        return _sharedMesh is null ? [] : HasWeight() ? _deformedPositions : _sharedMesh.Positions;
    }

    public Vector3[] GetDeformedNormals()
    {
        Refresh();
        return _sharedMesh is null ? [] : HasWeight() ? _deformedNormals : _sharedMesh.Normals;
    }

    public Bounds WorldBounds
    {
        get
        {
            var positions = GetDeformedPositions();
            if (positions.Length == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            // Seeding with the first vertex keeps the local origin out of the box when the mesh
            // lies away from it.
            var local = Bounds.FromMinMax(positions[0], positions[0]);
            foreach (var p in positions)
            {
                local = local.Encapsulate(p);
            }

            return RenderMath.TransformBounds(local, LocalToWorldMatrix);
        }
    }

    private bool HasWeight()
    {
        foreach (var w in _blendShapeWeights)
        {
            if (w != 0f)
            {
                return true;
            }
        }

        return false;
    }

    private void Refresh()
    {
        var mesh = _sharedMesh;
        if (mesh is null)
        {
            // The change flag stays set here, so the next mesh assigned is still blended.
            return;
        }

        if (!_weightsChanged && ReferenceEquals(mesh, _deformedMesh) && mesh.Version == _deformedMeshVersion)
        {
            return;
        }

        _weightsChanged = false;
        _deformedMesh = mesh;
        _deformedMeshVersion = mesh.Version;
        _deformVersion++;
        var count = mesh.VertexCount;
        if (_deformedPositions.Length != count)
        {
            _deformedPositions = new Vector3[count];
            _deformedNormals = new Vector3[count];
        }

        Array.Copy(mesh.Positions, _deformedPositions, count);
        Array.Copy(mesh.Normals, _deformedNormals, count);
        var shapes = mesh.BlendShapes;
        var normalsMoved = false;
        // The weights can be fewer than the shapes (none set yet) or more (a mesh with fewer
        // shapes was assigned), so both lengths bound the loop.
        for (var s = 0; s < shapes.Count && s < _blendShapeWeights.Length; s++)
        {
            // A weight of 25 gives k = 0.25, so an offset of 4 units moves the vertex by 1.
            var k = _blendShapeWeights[s] / 100f;
            if (k == 0f)
            {
                continue;
            }

            var dp = shapes[s].DeltaPositions;
            var dn = shapes[s].DeltaNormals;
            for (var i = 0; i < count; i++)
            {
                _deformedPositions[i] += dp[i] * k;
            }

            // A shape without one normal offset per vertex moves positions only.
            if (dn.Length == count)
            {
                normalsMoved = true;
                for (var i = 0; i < count; i++)
                {
                    _deformedNormals[i] += dn[i] * k;
                }
            }
        }

        if (normalsMoved)
        {
            for (var i = 0; i < count; i++)
            {
                var n = _deformedNormals[i];
                // Offsets can cancel a normal out; below a length of about 1e-6 it becomes
                // straight up, as normalising a zero vector gives NaN.
                _deformedNormals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
        }
    }
}
