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
/// it asks for ten times the usual value), the layer pairs that ignore each other, when a body counts as
/// settled and may sleep, and how hard the solver works. The sleep speeds are in the scene's own units: a
/// scene built at ten times metre scale moves ten times as many units for the same motion, so it asks for
/// ten times the linear speed, or its resting pieces never fall asleep. The scene's units per metre let the
/// physics world itself run in metres, where its fixed contact tolerances were made to work.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class PhysicsSettings : Behaviour
{
    private Vector3 _gravity = PhysicsWorld.DefaultGravity;
    private List<LayerPair> _ignoredLayerPairs = [];
    private float _sleepSpeed = BodySleep.Default.Speed;
    private float _sleepAngularSpeed = BodySleep.Default.AngularSpeed;
    private float _sleepTime = BodySleep.Default.Seconds;
    private int _solverIterations = PhysicsWorld.DefaultSolverIterations;
    private int _relaxationIterations = PhysicsWorld.DefaultRelaxationIterations;
    private float _sceneUnitsPerMetre = 1f;

    public Vector3 Gravity => _gravity;

    protected override void Awake()
    {
        var world = Physics.World;
        world.SetUnits(_sceneUnitsPerMetre, GameObject.Name);
        world.Gravity = _gravity;
        world.Sleep = BodySleep.Checked(new BodySleep(_sleepSpeed, _sleepAngularSpeed, _sleepTime), GameObject.Name);
        world.SetSolverIterations(_solverIterations, _relaxationIterations, GameObject.Name);
        foreach (var pair in _ignoredLayerPairs)
        {
            if (pair.A is >= 0 and < Layers.Count && pair.B is >= 0 and < Layers.Count)
            {
                Physics.IgnoreLayerCollision(pair.A, pair.B);
            }
        }
    }
}
