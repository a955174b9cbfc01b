/*
 * Keeps raylib meshes ready for drawing, keyed by engine mesh and blend-shape pose. A call to Get
 * hashes the weights into a pose and returns the stored copy if its version still matches;
 * otherwise it uploads the mesh as it stands, or first blends the pose into scratch arrays. Each
 * hit or upload stamps the entry with the current frame number, which EndFrame advances. Those
 * stamps decide what goes: EndFrame drops poses left idle, and Get drops the stalest one when a
 * mesh has too many. Uploads and unloads call the GL, so they belong on the thread that owns its
 * context.
 */
using System.Numerics;
using Popsmith.Platform.Scenes;
using static Raylib_cs.Raylib;
using EngineMesh = Popsmith.Platform.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of engine meshes, uploaded on first draw and again whenever <see cref="EngineMesh.Version"/>
/// moves. Blend-shape poses are baked on the CPU into their own copies, one per distinct set of weights
/// (rounded to whole percent), so a hundred domes at rest or fully flipped share two uploads.
/// Copies of destroyed meshes, and poses unused for a while, are released.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 240;
    private const int MaxPosesPerMesh = 8;

    private readonly Dictionary<Key, Entry> _entries = [];
    private readonly List<Key> _releaseBuffer = [];
    /// <summary>
    /// Scratch for UploadPose, shared by all meshes; it only grows, so it may be longer than the
    /// mesh at hand.
    /// </summary>
    private Vector3[] _blendPositions = [];
    private Vector3[] _blendNormals = [];
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>
    /// Counts re-uploads of changed meshes too, and does not fall when a copy is released.
    /// </summary>
    public int UploadCount { get; private set; }

    /// <summary>The GPU mesh for this mesh at these blend-shape weights (0..100 each).</summary>
    public GpuMesh Get(EngineMesh mesh, ReadOnlySpan<float> blendWeights = default)
    {
        var pose = PoseKey(mesh, blendWeights);
        var key = new Key(mesh, pose);
        if (_entries.TryGetValue(key, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsedFrame = _frame;
            // Entry is a struct, so the new stamp sits in a local copy until it is stored back.
            _entries[key] = entry;
            return entry.Gpu;
        }

        // A failed lookup leaves a default entry with no buffers, so buffers here mean an outdated
        // copy. It must be unloaded before its slot is overwritten, or its GPU memory would leak.
        // Replacing it adds no pose, so only the other branch checks the limit.
        if (entry.Gpu.VaoId != 0 || entry.Gpu.VboId is not null)
        {
            UnloadMesh(entry.Gpu);
        }
        else if (pose != 0)
        {
            ReleaseExtraPoses(mesh);
        }

        var gpu = pose == 0 ? Upload(mesh.Positions, mesh.Normals, mesh) : UploadPose(mesh, blendWeights);
        _entries[key] = new Entry(gpu, mesh.Version, _frame);
        return gpu;
    }

    /// <summary>Once a frame: forget copies of destroyed meshes and poses nobody drew lately.</summary>
    public void EndFrame()
    {
        _frame++;
        // Idle poses go at the first multiple of 60 past the limit: one last used at frame 10 is
        // over it from frame 251 and is released at 300.
        if (_frame % 60 != 0)
        {
            return;
        }

        _releaseBuffer.Clear();
        foreach (var (key, entry) in _entries)
        {
            // The rest pose does not age; it stays while its mesh is alive.
            var unused = key.Pose != 0 && _frame - entry.LastUsedFrame > UnusedFramesBeforeRelease;
            if (!EngineObject.IsAlive(key.Mesh) || unused)
            {
                _releaseBuffer.Add(key);
            }
        }

        foreach (var key in _releaseBuffer)
        {
            Release(key);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            UnloadMesh(entry.Gpu);
        }

        _entries.Clear();
    }

    /// <summary>0 for the rest pose; otherwise a hash of the weights in whole percent.</summary>
    private static int PoseKey(EngineMesh mesh, ReadOnlySpan<float> weights)
    {
        // Surplus weights are ignored and missing ones count as zero; UploadPose applies the same
        // limit.
        var count = Math.Min(weights.Length, mesh.BlendShapeCount);
        var hash = 0;
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var percent = (int)MathF.Round(Math.Clamp(weights[i], 0f, 100f));
            if (percent != 0)
            {
                any = true;
            }

            hash = HashCode.Combine(hash, percent, i);
        }

        // Setting the lowest bit keeps a real pose from hashing to 0, which means rest.
        return any ? hash | 1 : 0;
    }

    private GpuMesh UploadPose(EngineMesh mesh, ReadOnlySpan<float> weights)
    {
        var count = mesh.VertexCount;
        if (_blendPositions.Length < count)
        {
            _blendPositions = new Vector3[count];
            _blendNormals = new Vector3[count];
        }

        mesh.Positions.CopyTo(_blendPositions, 0);
        mesh.Normals.CopyTo(_blendNormals, 0);
        var shapes = Math.Min(weights.Length, mesh.BlendShapeCount);
        for (var s = 0; s < shapes; s++)
        {
            // Must round exactly as PoseKey does, so the baked shape fits its key: 49.7 becomes 50
            // percent, thus 0.5, and 0.4 becomes nothing.
            var amount = MathF.Round(Math.Clamp(weights[s], 0f, 100f)) / 100f;
            if (amount == 0f)
            {
                continue;
            }

            var shape = mesh.BlendShapes[s];
            for (var v = 0; v < count; v++)
            {
                _blendPositions[v] += shape.DeltaPositions[v] * amount;
                if (shape.DeltaNormals.Length == count)
                {
                    _blendNormals[v] += shape.DeltaNormals[v] * amount;
                }
            }
        }

        for (var v = 0; v < count; v++)
        {
            var n = _blendNormals[v];
            // Deltas can cancel a normal out; below a length of about 0.000001 it points up
            // instead of being divided by almost zero.
            _blendNormals[v] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        }

        return Upload(_blendPositions.AsSpan(0, count), _blendNormals.AsSpan(0, count), mesh);
    }

    private GpuMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, EngineMesh mesh)
    {
        UploadCount++;
        var indices = mesh.Indices;
        var uvs = mesh.Uvs;

        // Raylib indexes with 16 bits; a bigger mesh goes up as plain triangles.
        var indexed = positions.Length <= ushort.MaxValue;
        // Unindexed, every index becomes a vertex of its own: 70,000 vertices in 120,000 triangles
        // go up as 360,000.
        var vertexCount = indexed ? positions.Length : indices.Length;
        // The arrays come from raylib's allocator because UnloadMesh frees them with it.
        var gpu = new GpuMesh
        {
            VertexCount = vertexCount,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
        };

        var vertexOut = new Span<Vector3>(gpu.Vertices, vertexCount);
        var normalOut = new Span<Vector3>(gpu.Normals, vertexCount);
        var uvOut = new Span<Vector2>(gpu.TexCoords, vertexCount);
        if (indexed)
        {
            positions.CopyTo(vertexOut);
            normals.CopyTo(normalOut);
            uvs.AsSpan(0, vertexCount).CopyTo(uvOut);
            gpu.Indices = (ushort*)MemAlloc((uint)(indices.Length * sizeof(ushort)));
            var indexOut = new Span<ushort>(gpu.Indices, indices.Length);
            for (var i = 0; i < indices.Length; i++)
            {
                indexOut[i] = (ushort)indices[i];
            }
        }
        else
        {
            for (var i = 0; i < indices.Length; i++)
            {
                vertexOut[i] = positions[indices[i]];
                normalOut[i] = normals[indices[i]];
                uvOut[i] = uvs[indices[i]];
            }
        }

        // Fills in the buffer ids that Get later checks, so the struct is returned only
        // afterwards.
        UploadMesh(ref gpu, false);
        return gpu;
    }

    private void ReleaseExtraPoses(EngineMesh mesh)
    {
        var poses = 0;
        Key oldest = default;
        var oldestFrame = int.MaxValue;
        foreach (var (key, entry) in _entries)
        {
            if (ReferenceEquals(key.Mesh, mesh) && key.Pose != 0)
            {
                poses++;

                // A pose drawn this frame may still be waiting in the draw list.
                if (entry.LastUsedFrame < oldestFrame && entry.LastUsedFrame != _frame)
                {
                    oldestFrame = entry.LastUsedFrame;
                    oldest = key;
                }
            }
        }

        // Runs before the new pose is stored, so eight become seven and then eight again. If all
        // were used this frame, none is released and the count may pass the limit.
        if (poses >= MaxPosesPerMesh && oldestFrame != int.MaxValue)
        {
            Release(oldest);
        }
    }

    private void Release(Key key)
    {
        if (_entries.Remove(key, out var entry))
        {
            UnloadMesh(entry.Gpu);
        }
    }

    private readonly record struct Key(EngineMesh Mesh, int Pose)
    {
        /// <summary>
        /// Compares by identity, whatever equality the mesh type defines, and the hash below must
        /// do likewise for lookups to work.
        /// </summary>
        public bool Equals(Key other) => ReferenceEquals(Mesh, other.Mesh) && Pose == other.Pose;

        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Mesh), Pose);
    }

    private record struct Entry(GpuMesh Gpu, int Version, int LastUsedFrame);
}
