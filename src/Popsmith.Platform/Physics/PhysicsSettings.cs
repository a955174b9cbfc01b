using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Physics;

/// <summary>A pair of layers whose objects pass through each other and raise no trigger notifications.</summary>
[Serializable]
public sealed class LayerPair
{
    public int A;
    public int B;
}

/// <summary>
/// The scene's physics settings, applied when the scene starts: gravity (the scene is built in decimetres, so
/// it asks for ten times the usual value) and the layer pairs that ignore each other.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class PhysicsSettings : Behaviour
{
    private Vector3 _gravity = PhysicsWorld.DefaultGravity;
    private List<LayerPair> _ignoredLayerPairs = [];

    public Vector3 Gravity => _gravity;

    protected override void Awake()
    {
        Physics.Gravity = _gravity;
        foreach (var pair in _ignoredLayerPairs)
        {
            if (pair.A is >= 0 and < Layers.Count && pair.B is >= 0 and < Layers.Count)
            {
                Physics.IgnoreLayerCollision(pair.A, pair.B);
            }
        }
    }
}
