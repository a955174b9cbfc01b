using System.Numerics;
using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.Physics;

/// <summary>The game's door to the current engine's physics: gravity, the layer matrix and ray casts.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = -1;

    // Per thread, so engines stepped on two threads at once never share it.
    [ThreadStatic]
    private static List<RaycastHit>? _scratch;

    private static List<RaycastHit> Scratch => _scratch ??= [];

    public static PhysicsWorld World =>
        PhysicsWorld.ForCurrentEngine() ?? throw new InvalidOperationException("No engine is running.");

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        World.Matrix.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.Matrix.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Fills the list (cleared first) with every hit along the ray, nearest first; returns the count.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        World.RaycastAll(ray, results, maxDistance, layerMask, hitTriggers);

    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        RaycastAll(new Ray(origin, direction), results, maxDistance, layerMask, hitTriggers);

    /// <summary>A new array of every hit, nearest first; use the list overload in per-frame code.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        RaycastAll(ray, Scratch, maxDistance, layerMask);
        var hits = Scratch.ToArray();
        Scratch.Clear();
        return hits;
    }

    /// <summary>The nearest hit along the ray, if any.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true)
    {
        RaycastAll(ray, Scratch, maxDistance, layerMask, hitTriggers);
        var found = Scratch.Count > 0;
        hit = found ? Scratch[0] : default;
        Scratch.Clear();
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = true) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);
}
