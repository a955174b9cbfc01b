/*
 * Loads sounds and meshes whose JSON names a toy generator, and checks both the results and the
 * reports of bad parameters. The content folder is given the game's assembly, and the tests go
 * through it either by writing a file and opening a library, or in one call that returns the asset
 * with its problems. A good file must leave the problem list empty; a bad one must give a null
 * asset and a single problem.
 */
using Popsmith.Platform.Audio;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Toys;

/// <summary>The toy's own generators, as asset files name them in the game's content.</summary>
public sealed class ToyAssetFileTests : IDisposable
{
    private readonly ContentFolder _folder = new(typeof(GameManager).Assembly);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_generated_pop_is_short_bounded_and_fades_out()
    {
        _folder.Write("sounds/pop.sound.json", """{ "type": "AudioClip", "generator": "pop", "seconds": 0.1, "sampleRate": 10000 }""");
        var library = _folder.Library();

        var pop = library.LoadAsset<AudioClip>("sounds/pop.sound.json")!;

        Assert.Empty(library.Problems);
        Assert.Equal("pop", pop.Name);
        // 0.1 seconds at 10000 samples a second make 1000 frames.
        Assert.Equal(1000, pop.FrameCount);
        Assert.All(pop.Samples, s => Assert.InRange(s, -1f, 1f));
        // Sample 50 lies 5 ms in; it must be over ten times as loud as the last one.
        Assert.True(MathF.Abs(pop.Samples[50]) > 10 * MathF.Abs(pop.Samples[^1]), "a pop fades out");
    }

    [Theory]
    [InlineData("""{ "type": "Mesh", "generator": "plate", "shape": "Hexagon", "size": 0.3 }""", 2 + (2 * 6) + (4 * 6))]
    public void A_mesh_file_names_a_toy_generator_and_its_parameters(string json, int vertices)
    {
        var (mesh, problems) = _folder.ReadAsset<Mesh>("meshes/shape.mesh.json", json);

        Assert.Empty(problems);
        Assert.Equal(vertices, mesh!.VertexCount);
        Assert.Equal("shape", mesh.Name);
    }

    [Theory]
    [InlineData("""{ "type": "Mesh", "generator": "plate", "shape": "Moon" }""", "shape", "'Moon' is not a value of ToyShape")]
    [InlineData("""{ "type": "AudioClip", "generator": "pop", "seconds": -1 }""", "seconds", "must be above 0")]
    public void A_toy_asset_with_a_bad_parameter_names_it(string json, string field, string message)
    {
        var (asset, problems) = _folder.ReadAsset<EngineObject>("things/bad.json", json);

        Assert.Null(asset);
        var problem = Assert.Single(problems);
        Assert.Equal(("things/bad.json", field), (problem.File, problem.Field));
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
    }
}
