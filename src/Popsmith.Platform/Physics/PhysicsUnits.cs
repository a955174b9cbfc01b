using System.Numerics;
using Jitter2.LinearMath;

namespace Popsmith.Platform.Physics;

/// <summary>
/// How scene units map onto the physics world's metres. The physics engine's own tolerances (how deep a
/// contact may sink before its slower, exact search runs, the contact slop, the resting speeds) are fixed
/// numbers made for a world in metres; a scene built in decimetres would sink ten times as deep by those
/// numbers and pay for the exact search on nearly every contact. So the world runs in metres and every
/// position, size, speed and distance crosses this boundary on its way in and out.
/// </summary>
public readonly record struct PhysicsUnits
{
    public static readonly PhysicsUnits Metres = new(1f);

    public PhysicsUnits(float sceneUnitsPerMetre)
    {
        SceneUnitsPerMetre = sceneUnitsPerMetre;
        MetresPerSceneUnit = 1f / sceneUnitsPerMetre;
    }

    /// <summary>Scene units in one metre of the physics world: 10 for a scene built in decimetres.</summary>
    public float SceneUnitsPerMetre { get; }

    public float MetresPerSceneUnit { get; }

    /// <summary>A usable scale: finite and above zero.</summary>
    public static bool IsValid(float sceneUnitsPerMetre) => float.IsFinite(sceneUnitsPerMetre) && sceneUnitsPerMetre > 0f;

    public JVector ToPhysics(Vector3 scene) => (scene * MetresPerSceneUnit).ToJitter();

    public Vector3 ToScene(JVector physics) => physics.ToNumerics() * SceneUnitsPerMetre;

    public float ToPhysics(float scene) => scene * MetresPerSceneUnit;

    public float ToScene(float physics) => physics * SceneUnitsPerMetre;
}
