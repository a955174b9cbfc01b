using System.Numerics;

namespace Popsmith.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles for mesh generators, the platform's and the game's. Every triangle is
/// turned, if needed, so that it faces the way its vertices' normals point: with outward normals the mesh is
/// wound counter-clockwise outside.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];

    public int Count => _positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public Vector2 PositionXY(int index) => new(_positions[index].X, _positions[index].Y);

    public void Triangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (face.LengthSquared() < 1e-16f)
        {
            // Collapsed at a pole: nothing to draw.
            return;
        }

        if (Vector3.Dot(face, _normals[a] + _normals[b] + _normals[c]) < 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetGeometry([.. _positions], [.. _indices], [.. _normals], [.. _uvs]);
        return mesh;
    }
}
