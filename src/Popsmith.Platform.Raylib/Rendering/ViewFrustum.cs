using System.Numerics;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Raylib.Rendering;

/// <summary>
/// A conservative visibility test: a world box is kept unless its bounding sphere lies wholly outside
/// one of the camera's six planes. Cheap enough to run for every renderer of every camera.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    public ViewFrustum(Camera camera)
    {
        // Planes from the columns of the row-vector view-projection matrix (clip = world * M).
        var m = camera.ViewProjectionMatrix;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalize(c4 + c1);
        _right = Normalize(c4 - c1);
        _bottom = Normalize(c4 + c2);
        _top = Normalize(c4 - c2);
        _near = Normalize(c4 + c3);
        _far = Normalize(c4 - c3);
    }

    public bool MayContain(in Bounds bounds)
    {
        var center = new Vector4(bounds.Center, 1f);
        var radius = bounds.Extents.Length();
        return Vector4.Dot(_left, center) >= -radius
            && Vector4.Dot(_right, center) >= -radius
            && Vector4.Dot(_bottom, center) >= -radius
            && Vector4.Dot(_top, center) >= -radius
            && Vector4.Dot(_near, center) >= -radius
            && Vector4.Dot(_far, center) >= -radius;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 1e-12f ? plane / length : plane;
    }
}
