using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Rendering;

/// <summary>A blend shape: per-vertex offsets of position and normal at full weight (100).</summary>
public sealed class BlendShape(string name, Vector3[] deltaPositions, Vector3[] deltaNormals)
{
    public string Name { get; } = name;

    public Vector3[] DeltaPositions { get; } = deltaPositions;

    public Vector3[] DeltaNormals { get; } = deltaNormals;
}

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, indices (counter-clockwise seen from outside),
/// and blend shapes. Meshes are shared assets; renderers and colliders hold references to them.
/// <see cref="Version"/> changes whenever the geometry is replaced, so GPU copies know to upload again.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private int[] _indices = [];
    private readonly List<BlendShape> _blendShapes = [];

    public Mesh(string name = "Mesh") => Name = name;

    public int Version { get; private set; }

    public Vector3[] Positions => _positions;

    public Vector3[] Normals => _normals;

    public Vector2[] Uvs => _uvs;

    public int[] Indices => _indices;

    public int VertexCount => _positions.Length;

    public Bounds Bounds { get; private set; }

    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    public int BlendShapeCount => _blendShapes.Count;

    /// <summary>Replaces the geometry; normals are computed when none are given, UVs default to zero.</summary>
    public void SetGeometry(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices must come in triangles.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)positions.Length)
            {
                throw new ArgumentException($"Index {index} is outside the {positions.Length} vertices.", nameof(indices));
            }
        }

        _positions = positions;
        _indices = indices;
        _normals = normals is { Length: > 0 } && normals.Length == positions.Length ? normals : ComputeNormals(positions, indices);
        _uvs = uvs is { Length: > 0 } && uvs.Length == positions.Length ? uvs : new Vector2[positions.Length];
        _blendShapes.Clear();
        RecalculateBounds();
        Version++;
    }

    public void AddBlendShape(BlendShape shape)
    {
        if (shape.DeltaPositions.Length != _positions.Length)
        {
            throw new ArgumentException("A blend shape needs one offset per vertex.", nameof(shape));
        }

        _blendShapes.Add(shape);
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_positions.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _positions[0];
        var max = _positions[0];
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    public static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (var i = 0; i < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var b = positions[indices[i + 1]];
            var c = positions[indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            normals[indices[i]] += n;
            normals[indices[i + 1]] += n;
            normals[indices[i + 2]] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        return normals;
    }
}

/// <summary>Holds the mesh that the object's renderer draws and that a fitted collider measures.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }

    /// <summary>Replacing the mesh is how a colour box gives its pieces the level's shape.</summary>
    public Mesh? Mesh
    {
        get => SharedMesh;
        set => SharedMesh = value;
    }
}
