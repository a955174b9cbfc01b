/*
 * Turns OBJ text into a mesh in one pass over its lines. The v, vt and vn lines fill source lists;
 * each face corner is resolved against them by TryCorner and TryIndex, and becomes an output
 * vertex the first time its combination appears. Once the lines are read, the output arrays go to
 * the mesh together, with normals computed when the file does not supply them fully. A malformed
 * number or corner ends the read with an error.
 */
using System.Globalization;
using System.Numerics;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Content;

/// <summary>
/// Reads the geometry of a Wavefront OBJ file: positions, texture coordinates, normals and faces (polygons
/// are split into fans). Materials, groups and smoothing are ignored; the file's axes are taken as ours
/// (right-handed, Y up).
/// </summary>
public static class ObjReader
{
    /// <summary>The mesh, or null with <paramref name="error"/> naming the line at fault.</summary>
    public static Mesh? Read(string text, string name, out string error)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        // Maps a position, texture and normal triple to its output vertex. Corners with the same
        // triple share a vertex; the same position with another texture coordinate gets a new one,
        // as a mesh vertex holds one of each.
        var vertexOf = new Dictionary<(int, int, int), int>();
        var outPositions = new List<Vector3>();
        var outUvs = new List<Vector2>();
        var outNormals = new List<Vector3>();
        var indices = new List<int>();
        var lineNumber = 0;
        var corners = new List<int>();

        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var line = rawLine.Trim();
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash].Trim();
            }

            if (line.Length == 0)
            {
                continue;
            }

            // A null separator splits on any whitespace. The line is known not to be blank, so
            // parts[0] exists.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                // When the numbers fail to parse, the guard is false and the line falls to the
                // error case at the end of the switch. Numbers past the third are ignored.
                case "v" when TryFloats(parts, 3, out var v):
                    positions.Add(new Vector3(v[0], v[1], v[2]));
                    break;
                case "vt" when TryFloats(parts, 2, out var t):
                    uvs.Add(new Vector2(t[0], t[1]));
                    break;
                case "vn" when TryFloats(parts, 3, out var n):
                    normals.Add(new Vector3(n[0], n[1], n[2]));
                    break;
                case "f":
                    corners.Clear();
                    for (var i = 1; i < parts.Length; i++)
                    {
                        // The counts are those reached so far, so a face can name only vertices
                        // listed above it, and negative indices count back from this line.
                        if (!TryCorner(parts[i], positions.Count, uvs.Count, normals.Count, out var key))
                        {
                            error = $"line {lineNumber}: face corner '{parts[i]}' names no vertex";
                            return null;
                        }

                        if (!vertexOf.TryGetValue(key, out var index))
                        {
                            index = outPositions.Count;
                            vertexOf[key] = index;
                            outPositions.Add(positions[key.Item1]);
                            outUvs.Add(key.Item2 >= 0 ? uvs[key.Item2] : Vector2.Zero);
                            // A zero vector stands for a missing normal and is looked for after
                            // the loop.
                            outNormals.Add(key.Item3 >= 0 ? normals[key.Item3] : Vector3.Zero);
                        }

                        corners.Add(index);
                    }

                    if (corners.Count < 3)
                    {
                        error = $"line {lineNumber}: a face needs at least 3 corners";
                        return null;
                    }

                    // Every triangle starts at the first corner and keeps the order of the face:
                    // corners 0 1 2 3 give 0 1 2 and 0 2 3.
                    for (var i = 1; i + 1 < corners.Count; i++)
                    {
                        indices.Add(corners[0]);
                        indices.Add(corners[i]);
                        indices.Add(corners[i + 1]);
                    }

                    break;
                // Reached only when a guard above has failed. Any other keyword matches no case
                // and is skipped.
                case "v" or "vt" or "vn":
                    error = $"line {lineNumber}: '{parts[0]}' needs numbers";
                    return null;
            }
        }

        if (indices.Count == 0)
        {
            error = "the file has no faces";
            return null;
        }

        var mesh = new Mesh(name);
        var positionArray = outPositions.ToArray();
        var indexArray = indices.ToArray();
        // A single zero normal, whether missing or written as zeros, makes the normals of the
        // whole mesh be computed, including those the file gave.
        var haveNormals = !outNormals.Contains(Vector3.Zero);
        mesh.SetGeometry(positionArray, indexArray, haveNormals ? [.. outNormals] : Mesh.ComputeNormals(positionArray, indexArray), [.. outUvs]);
        error = "";
        return mesh;
    }

    /// <summary>
    /// Reads the numbers after the keyword, hence the + 1. The invariant culture keeps the point as
    /// decimal separator on every system; the values are complete only when the result is true.
    /// </summary>
    private static bool TryFloats(string[] parts, int count, out float[] values)
    {
        values = new float[count];
        if (parts.Length < count + 1)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>"v", "v/vt", "v//vn" or "v/vt/vn", 1-based or negative from the end, as 0-based indices (-1 for none).</summary>
    private static bool TryCorner(string corner, int positionCount, int uvCount, int normalCount, out (int, int, int) key)
    {
        key = (-1, -1, -1);
        var fields = corner.Split('/');
        if (!TryIndex(fields[0], positionCount, out var p) || p < 0)
        {
            return false;
        }

        var t = -1;
        var n = -1;
        // An empty field, as in "3//5", leaves -1 for no texture coordinate, while a written index
        // that names nothing refuses the corner.
        if (fields.Length > 1 && fields[1].Length > 0 && (!TryIndex(fields[1], uvCount, out t) || t < 0))
        {
            return false;
        }

        if (fields.Length > 2 && fields[2].Length > 0 && (!TryIndex(fields[2], normalCount, out n) || n < 0))
        {
            return false;
        }

        key = (p, t, n);
        return true;
    }

    /// <summary>
    /// With 8 entries, "1" gives 0, "8" gives 7 and "-1" gives 8 - 1 = 7. "0", "9" and "-9" are
    /// refused, so a true result is always a valid list index.
    /// </summary>
    private static bool TryIndex(string text, int count, out int index)
    {
        index = -1;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var raw) || raw == 0)
        {
            return false;
        }

        index = raw > 0 ? raw - 1 : count + raw;
        return index >= 0 && index < count;
    }
}
