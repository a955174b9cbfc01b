/*
 * Runs the content forge as a separate process and judges it by its exit code, its printed text
 * and the files it leaves on disk. One test checks the real repository with --check and another
 * compares the committed schema with one generated in process. The rest work in temporary folders
 * that get an empty .git first, and two of those start from a ContentTree copy of the shipped
 * content, edit it, run the forge and compare files. In those two, any text to be compared with
 * later is read after the hand edits and before the run.
 */
using System.Text.Json.Nodes;
using Popsmith.EndToEnd.Tests.Autoplay;
using Popsmith.Platform.Content;

namespace Popsmith.EndToEnd.Tests.Content;

/// <summary>
/// The forge owns only what it generates: the committed content is what it makes, it never overwrites what a
/// designer wrote, and it refuses to write anywhere it was not meant to.
/// </summary>
public sealed class ContentForgeTests
{
    /// <summary>
    /// Time limit handed to RunProgramAsync with each forge run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The working directory decides which repository the forge works on, since no test passes that
    /// path as an argument.
    /// </summary>
    private static Task<AutoplayRunResult> Forge(string workingDirectory, params string[] arguments) =>
        AutoplayProcess.RunProgramAsync("Popsmith.ContentForge.dll", workingDirectory, Patience, arguments);

    [Fact]
    public async Task The_committed_content_is_exactly_what_a_fresh_forge_run_makes()
    {
        // ShippedContent is the content folder itself, so its parent is the repository the forge
        // has to start in.
        var repository = Path.GetDirectoryName(ContentTree.ShippedContent)!;

        // This run works on the real repository, not on a copy, so it has to be a --check run.
        var run = await Forge(repository, "--check");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("0 differ", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_committed_schema_describes_the_classes_as_they_are()
    {
        var committed = File.ReadAllText(Path.Combine(ContentTree.ShippedContent, "schema", ContentSchema.FileName));

        // Generated from the assembly that holds GameManager, so a change to a content class there
        // shows up as a difference until the schema is written again.
        var generated = ContentSchema.Generate(new ContentTypes(typeof(GameManager).Assembly));

        // The texts must match exactly, white space included. Assert.True carries a message with
        // the command to run, where Assert.Equal would show only the difference.
        Assert.True(committed == generated, $"content/schema/{ContentSchema.FileName} is stale: run dotnet run --project tools/Popsmith.Content -- schema content/");
    }

    [Fact]
    public async Task A_run_keeps_every_hand_edit_and_restores_only_what_it_generates()
    {
        using var folder = new TempFolder("forge");
        Directory.CreateDirectory(folder.Sub(".git"));
        var tree = new ContentTree(folder.Path);
        const string Level = "levels/level01.json";
        tree.EditFields(Level, f => f["_baseColor"] = "#123456FF");
        tree.Write("levels/level11.json", File.ReadAllText(tree.PathOf("levels/level02.json")));
        tree.EditFields("levels/catalogue.json", f => f["_levels"]!.AsArray().Add(new JsonObject { ["asset"] = "levels/level11.json" }));
        // Read after the edit, because Edit writes the whole file again with its own indentation
        // and the later assertion compares exact text.
        var catalogue = File.ReadAllText(tree.PathOf("levels/catalogue.json"));
        const string HandMade = """{ "type": "Mesh", "generator": "cylinder", "radius": 0.2, "height": 0.1 }""";
        tree.Write("meshes/cube.json", HandMade);
        // Only segments changes here and the rest of the file stays, "$comment" included if it has
        // one. The run is expected to undo this edit, unlike the full replacement of cube.json
        // above.
        tree.Edit("meshes/bead.json", j => j["segments"] = 5);
        tree.Delete("meshes/star.json");
        tree.Delete("levels/level10.json");

        var run = await Forge(folder.Path);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("#123456FF", tree.Read(Level)["fields"]!["_baseColor"]!.GetValue<string>());
        Assert.Equal(catalogue, File.ReadAllText(tree.PathOf("levels/catalogue.json")));
        Assert.True(File.Exists(tree.PathOf("levels/level11.json")));
        Assert.Equal(HandMade, File.ReadAllText(tree.PathOf("meshes/cube.json")));
        Assert.Contains("kept meshes/cube.json", run.Output, StringComparison.Ordinal);
        // One file was edited and two were deleted; all three must end up equal to the shipped
        // text.
        foreach (var restored in new[] { "meshes/bead.json", "meshes/star.json", "levels/level10.json" })
        {
            Assert.Equal(File.ReadAllText(Path.Combine(ContentTree.ShippedContent, restored)), File.ReadAllText(tree.PathOf(restored)));
        }
    }

    [Fact]
    public async Task A_hand_edited_scene_template_is_kept_and_every_instance_the_forge_writes_takes_it_up()
    {
        using var folder = new TempFolder("forge-instances");
        Directory.CreateDirectory(folder.Sub(".git"));
        var tree = new ContentTree(folder.Path);
        const string Piece = "templates/scene/piece.template.json";
        tree.Edit(Piece, piece =>
        {
            // Dropping "$comment" goes with the new mass: the run must then keep the template and
            // say so.
            piece.AsObject().Remove("$comment");
            ContentTree.Fields(ContentTree.Component(piece.AsObject(), "Rigidbody"))["_mass"] = 0.2;
        });
        var handEdited = File.ReadAllText(tree.PathOf(Piece));
        // With the scene gone the forge has to write it again, this time beside the edited
        // template.
        tree.Delete(ContentScenes.MainScene);

        var run = await Forge(folder.Path);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"kept {Piece}", run.Output, StringComparison.Ordinal);
        Assert.Equal(handEdited, File.ReadAllText(tree.PathOf(Piece)));
        // The scene text equals the shipped one although the template differs, so the new mass is
        // not in the scene file. It appears only when the library reads the scene and builds the
        // instances.
        Assert.Equal(File.ReadAllText(Path.Combine(ContentTree.ShippedContent, ContentScenes.MainScene)), File.ReadAllText(tree.PathOf(ContentScenes.MainScene)));
        var library = new ContentLibrary(new ContentRoot(tree.Content), new ContentTypes(typeof(GameManager).Assembly));
        var scene = library.ReadScene(ContentScenes.MainScene);
        Assert.True(scene.IsValid, string.Join("\n", scene.Problems));
        var masses = scene.Roots.SelectMany(root => root.GetComponentsInChildren<Popsmith.Platform.Physics.Rigidbody>(includeInactive: true))
            .Where(body => body.GameObject.Name.StartsWith("Piece", StringComparison.Ordinal))
            .Select(body => body.Mass).Distinct();
        // Distinct leaves one value only if all the pieces agree, and finding no piece would give
        // an empty list and fail too.
        Assert.Equal([0.2f], masses);
    }

    /// <summary>
    /// Each row pairs a command line with a fragment its error text must contain. The rows cover
    /// unknown options, alone and after a valid one, an absolute and a relative path outside the
    /// repository, and one argument too many.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--nope" }, "unknown option '--nope'")]
    [InlineData(new[] { "--check", "--frobnicate" }, "--frobnicate")]
    [InlineData(new[] { "/nonexistent" }, "lies outside the repository")]
    [InlineData(new[] { "../elsewhere" }, "lies outside the repository")]
    [InlineData(new[] { "content", "more" }, "more")]
    public async Task A_mistyped_command_line_is_refused_and_nothing_is_written(string[] arguments, string message)
    {
        using var folder = new TempFolder("forge-refused");
        // The repository sits one level down, so that a write to "../elsewhere" would land in the
        // temporary folder, where the last assertion looks.
        var repository = folder.Sub("repo");
        Directory.CreateDirectory(Path.Combine(repository, ".git"));

        var run = await Forge(repository, arguments);

        // Refusals exit with 2, which tells them from the 0 of a good run.
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
        Assert.Equal([Path.Combine(repository, ".git")], Directory.GetFileSystemEntries(repository));
        Assert.Equal([repository], Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public async Task Help_describes_the_forge_and_writes_nothing()
    {
        using var folder = new TempFolder("forge-help");
        Directory.CreateDirectory(folder.Sub(".git"));

        var run = await Forge(folder.Path, "--help");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Help goes to the normal output with exit code 0, whereas refusals are looked for in the
        // error output.
        Assert.Contains("Usage:", run.Output, StringComparison.Ordinal);
        Assert.Contains("--check", run.Output, StringComparison.Ordinal);
        Assert.Equal([folder.Sub(".git")], Directory.GetFileSystemEntries(folder.Path));
    }
}
