using System.Numerics;
using Jitter2.LinearMath;

namespace Popsmith.Platform.Physics;

/// <summary>The one place where our System.Numerics values cross into Jitter2's own types and back.</summary>
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 value) => new(value.X, value.Y, value.Z);

    public static Vector3 ToNumerics(this JVector value) => new(value.X, value.Y, value.Z);

    public static JQuaternion ToJitter(this Quaternion value) => new(value.X, value.Y, value.Z, value.W);

    public static Quaternion ToNumerics(this JQuaternion value) => new(value.X, value.Y, value.Z, value.W);

    public static JMatrix RotationMatrix(Quaternion rotation) => JMatrix.CreateFromQuaternion(rotation.ToJitter());
}
