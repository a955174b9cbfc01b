/*
 * Checks the generated meshes and the dome's blend shape, first as plain geometry and then through
 * the camera. Make turns a shape name into a mesh for the theory, while the other tests attach a
 * mesh to a SkinnedMeshRenderer, set a weight and read the deformed positions or a picture.
 * Weights run on a scale where 100 is the full shape.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Rendering;

public sealed class MeshGeneratorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Names here must have an arm in Make; one without it ends in the exception there.
    /// </summary>
    public static TheoryData<string> Shapes => ["box", "sphere", "hemisphere", "cylinder", "torus"];

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshGenerator.Box(Vector3.One),
        "sphere" => MeshGenerator.Sphere(),
        "hemisphere" => MeshGenerator.Hemisphere(),
        "cylinder" => MeshGenerator.Cylinder(),
        "torus" => MeshGenerator.Torus(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_meshes_are_modest_and_wound_outwards(string shape)
    {
        var mesh = Make(shape);

        Assert.InRange(mesh.VertexCount, 4, 600);
        var outward = MeshChecks.OutwardFaces(mesh);
        // Three indices make one triangle. Of 100 triangles, 95 must face outwards, or 50 for the
        // torus.
        var triangles = mesh.Indices.Length / 3;

        // A torus's inner wall faces the centre; everything else faces away from it.
        Assert.True(outward >= triangles * (shape == "torus" ? 0.5f : 0.95f), $"{outward} of {triangles} faces point outwards");
    }

    [Fact]
    public void Blend_weight_100_moves_the_dome_to_the_other_side()
    {
        var mesh = MeshGenerator.Hemisphere(radius: 0.5f);
        var renderer = new GameObject("Bubble").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;

        // At weight 0 the dome bulges towards -Z with its rim at z = 0. With radius 0.5 its tip
        // must lie beyond -0.4.
        Assert.All(renderer.GetDeformedPositions(), p => Assert.True(p.Z <= 1e-6f));
        Assert.Contains(renderer.GetDeformedPositions(), p => p.Z < -0.4f);

        renderer.SetBlendShapeWeight(0, 100f);
        var flipped = renderer.GetDeformedPositions();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            // The full weight mirrors Z and leaves X and Y alone.
            Assert.Equal(new Vector3(p.X, p.Y, -p.Z), flipped[i]);
        }

        // Half the weight goes half the way: a vertex at z = -0.5 has a full move of +1, so it
        // lands at -0.5 + 0.5 = 0 and the dome is flat.
        renderer.SetBlendShapeWeight(0, 50f);
        Assert.All(renderer.GetDeformedPositions(), p => Assert.Equal(0f, p.Z, 1e-5f));
        Assert.Equal(50f, renderer.GetBlendShapeWeight(0));
    }

    [Fact]
    public void The_camera_sees_the_dome_flip_away()
    {
        var camera = RenderFixture.MakeCamera();
        var go = new GameObject("Bubble");
        go.Transform.Position = new Vector3(0f, 0f, 1f);
        var bubble = go.AddComponent<SkinnedMeshRenderer>();
        bubble.SharedMesh = MeshGenerator.Hemisphere(radius: 0.3f);
        bubble.SharedMaterial = new Material(Material.UnlitShader) { BaseColor = Color.Red };
        var depthOfTip = camera.WorldToScreenPoint(go.Transform.TransformPoint(new Vector3(0f, 0f, -0.3f))).Z;

        // The dome stands at z = 1 and its tip reaches 0.3 towards the camera, so the tip's depth
        // is 0.7.
        Assert.Equal(0.7f, depthOfTip, 1e-4f);
        Assert.True(RenderFixture.Shoot(camera).Is(4, 4, Color.Red));

        bubble.SetBlendShapeWeight(0, 100f);
        // The flip changes only Z, so triangles around the tip keep their winding as seen from the
        // camera. The centre stays red, now seen from the hollow side.
        Assert.True(RenderFixture.Shoot(camera).Is(4, 4, Color.Red));
    }

    [Fact]
    public void A_missing_blend_shape_is_ignored_with_one_warning()
    {
        var sink = new Popsmith.Platform.Services.CapturingLogSink();
        Popsmith.Platform.Services.Log.AddSink(sink);
        var renderer = new GameObject("Flat").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = MeshGenerator.Box(Vector3.One);

        // A box has no blend shapes. The call is repeated because only the first may warn, and the
        // weight must still read 0.
        renderer.SetBlendShapeWeight(0, 100f);
        renderer.SetBlendShapeWeight(0, 100f);

        // The log is shared by the whole process, so the sink comes off before the assertions; a
        // failing one then cannot leave it attached.
        Popsmith.Platform.Services.Log.RemoveSink(sink);
        Assert.Equal(0f, renderer.GetBlendShapeWeight(0));
        Assert.Single(sink.Entries, e => e.Message.Contains("has no blend shape 0", StringComparison.Ordinal));
    }
}
