using System.Numerics;

/// <summary>A target point handed out to a tapped object: a world position and a world rotation.</summary>
public sealed class TransformSet(Vector3 pos, Quaternion rot)
{
    public Vector3 _pos = pos;

    public Quaternion _rot = rot;
}
