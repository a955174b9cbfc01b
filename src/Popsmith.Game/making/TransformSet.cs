using System.Numerics;

/// <summary>
/// A target point handed out to a tapped object: a world position and a world rotation. A value, so each
/// request still gets its own (the caller owns it) without a new object at every tap of the materials stage.
/// </summary>
public struct TransformSet(Vector3 pos, Quaternion rot)
{
    public Vector3 _pos = pos;

    public Quaternion _rot = rot;
}
