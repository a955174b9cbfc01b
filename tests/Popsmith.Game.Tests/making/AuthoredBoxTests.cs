/*
 * Writes a scene file and a pose file into a temporary folder, loads them through a ContentLibrary
 * and checks the BoxController that comes out. Both tests go through Read and differ only in the
 * list of renderers they pass: a full list must load without problems and reset to the poses of
 * the file, an incomplete one must be reported. The constructor has to make the folder before Read
 * can write into it, and Dispose removes it with all it holds.
 */
using System.Numerics;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Making;

/// <summary>A colour box as a level designer writes it: a scene file and a file of home poses.</summary>
public sealed class AuthoredBoxTests : IDisposable
{
    private const string Defaults = """
        { "type": "LocalTransformDefaults", "fields": {
            "_defaultPos": [ [0, 1, 0], [0.5, 1, 0] ],
            "_defaultRot": [ { "euler": [0, 90, 0] }, [0, 0, 0, 1] ] } }
        """;

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives every case a folder
    /// of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "popsmith-box-" + Guid.NewGuid().ToString("N"));

    public AuthoredBoxTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private SceneContent Read(string renderers)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(_folder, "boxes"));
        File.WriteAllText(Path.Combine(_folder, "boxes", "red.json"), Defaults);
        // The doubled dollar sign keeps single braces literal, so only the part in double braces
        // is filled in. The argument lands in the file as raw JSON and must therefore be a valid
        // array. B is authored at (3, 3, 3), away from its home pose, so only the reset can bring
        // it there.
        File.WriteAllText(Path.Combine(_folder, "scenes", "main.scene.json"), $$"""
            { "objects": [ {
                "name": "Box",
                "components": [ { "type": "BoxController", "fields": { "_renderers": {{renderers}}, "_defaults": { "asset": "boxes/red.json" } } } ],
                "children": [
                  { "name": "A", "components": [ { "type": "Plastic" } ] },
                  { "name": "B", "transform": { "position": [3, 3, 3] }, "components": [ { "type": "Plastic" } ] } ] } ] }
            """);
        var library = new ContentLibrary(new ContentRoot(_folder), new ContentTypes(typeof(BoxController).Assembly));
        return library.ReadScene("scenes/main.scene.json");
    }

    [Fact]
    public void An_authored_box_puts_its_pieces_at_the_home_poses_of_its_file()
    {
        var scene = Read("""[ { "ref": "Box/A", "component": "Plastic" }, { "ref": "Box/B", "component": "Plastic" } ]""");
        Assert.Empty(scene.Problems);
        var box = scene.Roots[0].GetComponent<BoxController>()!;

        box.ResetObj();

        var pieces = box.Transform.Children;
        Assert.Equal(new Vector3(0f, 1f, 0f), pieces[0].LocalPosition);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), pieces[1].LocalPosition);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(EulerAngles.ToQuaternion(0f, 90f, 0f), pieces[0].LocalRotation)) > 0.99999f);
        Assert.False(box.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("""[ { "ref": "Box/A", "component": "Plastic" }, null ]""")]
    public void A_box_without_all_its_pieces_is_refused_naming_the_field(string renderers)
    {
        var scene = Read(renderers);

        var problem = Assert.Single(scene.Problems);
        Assert.Equal("scenes/main.scene.json", problem.File);
        Assert.Contains("_renderers", problem.ToString(), StringComparison.Ordinal);
    }
}
