using System.Numerics;
using Popsmith.Platform.Content;

/// <summary>
/// The home poses of one colour box's plastic pieces: entry i belongs to piece i. Both arrays hold at least as
/// many entries as the box has pieces.
/// </summary>
public sealed class LocalTransformDefaults : Asset
{
    public Vector3[] _defaultPos = [];

    public Quaternion[] _defaultRot = [];
}
