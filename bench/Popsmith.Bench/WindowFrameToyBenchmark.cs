using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orbane.Toys;
using Popsmith.Platform.Raylib.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Camera = Popsmith.Platform.Rendering.Camera;

namespace Popsmith.Bench;

/// <summary>
/// One drawn frame of the popping stage's toy at 540x960 in a hidden window (under Xvfb: Mesa's software GL),
/// through the whole engine frame with the edge filter the window uses at that size: the game's soft slab with
/// 22 openings and 22 bubbles on it, half of them pushed in, lit, seen from above at a slant. The meshes come
/// as the game makes them now (three rings a dome, four rows a quarter of the slab's rounded edge) or as they
/// were (six and six), so the change stands beside its baseline on one scene.
/// Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameToyBenchmark
{
    private const float Frame = 1f / 60f;
    private const int OldRings = 6;
    private const int OldRoundSteps = 6;

    private RaylibHost _host = null!;

    [Params("six rings, six rows", "now")]
    public string Meshes { get; set; } = "now";

    [GlobalSetup]
    public void Setup()
    {
        var options = new RaylibHostOptions { Hidden = true, VSync = false, Audio = false, Seed = 1, Edges = EdgeSmoothing.Filter };
        _host = RaylibHost.TryOpen(options, out var failure) ?? throw new InvalidOperationException(failure);
        var old = Meshes != "now";
        Build(old ? OldRings : SoftMeshGenerator.DomeRings, old ? OldRoundSteps : SoftMeshGenerator.EdgeRoundSteps);
        for (var i = 0; i < 10; i++)
        {
            _host.RunFrame(Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Platform frame, popping toy")]
    public void PlatformFrame() => _host.RunFrame(Frame);

    private static void Build(int rings, int roundSteps)
    {
        var cameraObject = new GameObject("Main camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 9f, -4.5f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.BackgroundColor = Color.FromBytes(255, 226, 206);

        // Openings on a hexagonal grid inside the round outline, as the circle toy's are.
        var holes = new List<Vector2>();
        for (var row = -2; row <= 2; row++)
        {
            for (var column = -3; column <= 3; column++)
            {
                var point = new Vector2((column + ((row & 1) * 0.5f)) * 0.5f, row * 0.45f);
                if (point.Length() < 1.05f && holes.Count < 22)
                {
                    holes.Add(point);
                }
            }
        }

        var toy = new GameObject("Toy");
        toy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        toy.AddComponent<MeshFilter>().SharedMesh = SoftMeshGenerator.SoftPlate(
            Outlines.Of(ToyShape.Circle, 2.6f, detail: 4), 0.18f, holes, 0.16f, new Vector3(0f, 0.4f, 0.5f), new Vector3(0.4f, 0f, 0.5f), edgeInset: 0.09f, roundSteps: roundSteps);
        var lit = new Material(Material.LitShader, "Toy") { BaseColor = Color.FromBytes(255, 170, 210) };
        toy.AddComponent<MeshRenderer>().SharedMaterial = lit;

        var dome = SoftMeshGenerator.Dome(0.16f, 0.0672f, 0.22f, rings: rings);
        for (var i = 0; i < holes.Count; i++)
        {
            var bubble = new GameObject("Bubble " + i);
            bubble.Transform.SetParent(toy.Transform, false);
            bubble.Transform.LocalPosition = new Vector3(holes[i], -0.09f);
            var skinned = bubble.AddComponent<SkinnedMeshRenderer>();
            skinned.SharedMesh = dome;
            skinned.SharedMaterial = lit;
            skinned.SetBlendShapeWeight(0, i % 2 == 0 ? 0f : 100f);
        }
    }
}
