/*
 * Runs the simulator on many damaged or altered copies of the shipped content and compares each
 * outcome with the one its table row expects. A row joins a name, an edit applied to a ContentTree
 * and an Expect. The single test starts all rows as tasks behind a semaphore, waits for them all,
 * then sorts each run into an outcome by exit code and output and gathers the failures into one
 * report. ContentSchemaFileTests reads the same table and finds rows by name, so renaming a row
 * can break a test there.
 */
using System.Text;
using System.Text.Json.Nodes;
using Popsmith.EndToEnd.Tests.Autoplay;

namespace Popsmith.EndToEnd.Tests.Content;

/// <summary>
/// Content that passes the check starts the game and plays: every mutation of the shipped content is either
/// refused before play, with a problem naming the file and the field, or plays the first level headless to
/// a win with no error logged. Each mutation runs the simulator on a copy of its own, several at a time.
/// </summary>
public sealed class ContentMutationTests
{
    /// <summary>
    /// Paths are relative to the content folder and use forward slashes. They serve both to find
    /// the file to edit and, as they stand, to match the start of an error line, so they must be
    /// spelt as the simulator prints them.
    /// </summary>
    private const string Level = "levels/level01.json";
    private const string Catalogue = "levels/catalogue.json";
    private const string Scene = "scenes/main.scene.json";
    private const string Toy = "templates/toys/circle.template.json";
    private const string Bead = "meshes/bead.json";
    private const string Pop = "sounds/pop1.json";
    /// <summary>
    /// Limit for one simulator run. The run starts only after its task has passed the gate, so time
    /// spent queuing does not count against it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Receives the full report, which is written on success as well as on failure.
    /// </summary>
    private readonly ITestOutputHelper _output;

    public ContentMutationTests(ITestOutputHelper output) => _output = output;

    /// <summary>What a mutation should lead to: a refusal naming the file and, in the same line, the field.</summary>
    internal sealed record Expect(string? File, string? Field)
    {
        /// <summary>
        /// Both parts are null, and the test tells this case from a refusal by File being null.
        /// </summary>
        public static readonly Expect Plays = new(null, null);

        /// <summary>
        /// The field is any text to look for in the error line. Most rows give a class and field
        /// such as "LevelsSetting._popIt", others a piece of the message such as "symbolic link" or
        /// "4096".
        /// </summary>
        public static Expect Refused(string file, string field) => new(file, field);
    }

    /// <summary>
    /// Apply changes only the tree it is given. Name labels the row in the report and is the key by
    /// which the schema tests pick it, so it must stay unique for the rows they list.
    /// </summary>
    internal sealed record Mutation(string Name, Action<ContentTree> Apply, Expect Expected);

    /// <summary>
    /// Builds one entry for a level's _colors. Each call makes new nodes, because a JsonNode can
    /// have only one parent and could not be put into two arrays.
    /// </summary>
    private static JsonObject Colour(string hex, string mesh = Bead) =>
        new() { ["color"] = hex, ["Mesh"] = new JsonObject { ["asset"] = mesh } };

    /// <summary>
    /// Several rows come in pairs that pin a limit from both sides: five colours play and six are
    /// refused; landing set 4 plays while -1 and 9 are refused. A refusal may name another file
    /// than the edited one: "one box only" edits the scene, but the error is expected on the level
    /// whose _colors no longer fit. Nodes are built inside the lambdas, so a row can be applied
    /// again to another tree, and nodes taken from the tree are cloned before they go into a new
    /// array, since they already have a parent.
    /// </summary>
    internal static readonly Mutation[] Mutations =
    [
        // What a new user met: each of these passed the check and then broke the game.
        new("six colours", t => t.EditFields(Level, f => f["_colors"] = new JsonArray(Colour("#FF0000"), Colour("#00FF00"), Colour("#0000FF"), Colour("#FFFF00"), Colour("#FF00FF"), Colour("#00FFFF"))), Expect.Refused(Level, "LevelsSetting._colors")),
        new("no _popIt", t => t.EditFields(Level, f => f.Remove("_popIt")), Expect.Refused(Level, "LevelsSetting._popIt")),
        new("_controllsSet 9", t => t.EditFields(Level, f => f["_controllsSet"] = 9), Expect.Refused(Level, "LevelsSetting._controllsSet")),
        new("negative mass", t => t.EditComponent(Scene, "Piece00", "Rigidbody", f => f["_mass"] = -3), Expect.Refused(Scene, "Rigidbody._mass")),
        new("link to a file outside", t => { File.WriteAllText(Path.Combine(t.Folder, "outside.json"), File.ReadAllText(t.PathOf(Bead))); t.Link(Bead, "../../outside.json"); }, Expect.Refused(Bead, "symbolic link")),
        new("link to a folder outside", t => { Directory.CreateDirectory(Path.Combine(t.Folder, "elsewhere")); t.Link("templates/elsewhere", "../../elsewhere"); }, Expect.Refused("templates/elsewhere", "symbolic link")),
        new("link loop to the parent", t => t.Link("meshes/loop", ".."), Expect.Refused("meshes/loop", "loop")),
        new("named pipe", t => t.NamedPipe("levels/pipe.json"), Expect.Refused("levels/pipe.json", "named pipe")),
        new("link to /dev/zero", t => t.Link("textures/zero.png", "/dev/zero"), Expect.Refused("textures/zero.png", "symbolic link")),
        new("PNG of 65535x65535", t => t.Write("textures/huge.png", HugePngHeader()), Expect.Refused("textures/huge.png", "4096")),
        new("checker of 100,000 cells", t => t.Write("textures/checker.json", """{ "type": "Texture", "generator": "checker", "cells": 100000 }"""), Expect.Refused("textures/checker.json", "cells")),
        new("2,000,000,000 segments", t => t.Edit(Bead, j => j["segments"] = 2_000_000_000), Expect.Refused(Bead, "segments")),
        new("100,000-second tone", t => t.Write("sounds/long.json", """{ "type": "AudioClip", "generator": "tone", "seconds": 100000 }"""), Expect.Refused("sounds/long.json", "seconds")),
        new("radius 1e400", t => t.Replace(Bead, "\"radius\": 0.31", "\"radius\": 1e400"), Expect.Refused(Bead, "radius")),
        new("invalid UTF-8 in a string", t => t.Replace(Catalogue, "LevelsData", [(byte)'L', 0xC3, 0x28, (byte)'x']), Expect.Refused(Catalogue, "byte")),
        new("byte-order mark", t => t.Write(Level, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(t.PathOf(Level))]), Expect.Refused(Level, "byte-order mark")),
        new("empty colour list", t => t.EditFields(Level, f => f["_colors"] = new JsonArray()), Expect.Refused(Level, "LevelsSetting._colors")),
        new("colour without a mesh", t => t.EditFields(Level, f => f["_colors"]![0]!.AsObject().Remove("Mesh")), Expect.Refused(Level, "_colors[0].Mesh")),
        new("bubble at 1e400", t => t.Replace(Toy, "\"position\": [", "\"position\": [1e400, 0, 0], \"scale\": ["), Expect.Refused(Toy, "transform.position")),
        new("unknown shader", t => t.EditFields("materials/plastic.json", f => f["Shader"] = "NoSuchShader"), Expect.Refused("materials/plastic.json", "Material.Shader")),
        new("no main scene", t => t.Delete(Scene), Expect.Refused(Scene, "missing scene file")),
        new("trailing comma", t => t.Replace(Level, "\"_controllsSet\": 1,", "\"_controllsSet\": 1,,"), Expect.Refused(Level, "not valid JSON")),
        new("a comment", t => t.Replace(Level, "\"_controllsSet\": 1,", "// the circle set\n\"_controllsSet\": 1,"), Expect.Refused(Level, "not valid JSON")),

        // Levels and the catalogue.
        new("_controllsSet -1", t => t.EditFields(Level, f => f["_controllsSet"] = -1), Expect.Refused(Level, "LevelsSetting._controllsSet")),
        new("five colours", t => t.EditFields(Level, f => f["_colors"] = new JsonArray(Colour("#FF0000"), Colour("#00FF00"), Colour("#0000FF"), Colour("#FFFF00"), Colour("#FF00FF"))), Expect.Plays),
        new("another landing set", t => t.EditFields(Level, f => f["_controllsSet"] = 4), Expect.Plays),
        new("clear sky", t => t.EditFields(Level, f => f["_baseColor"] = "#00000000"), Expect.Plays),
        new("no _formTop", t => t.EditFields(Level, f => f.Remove("_formTop")), Expect.Refused(Level, "LevelsSetting._formTop")),
        new("_popIt template missing", t => t.EditFields(Level, f => f["_popIt"] = new JsonObject { ["template"] = "templates/toys/none.template.json" }), Expect.Refused(Level, "LevelsSetting._popIt")),
        new("a mould as the toy", t => t.EditFields(Level, f => f["_popIt"] = new JsonObject { ["template"] = "templates/moulds/circle_top.template.json" }), Expect.Refused(Level, "LevelsSetting._popIt")),
        new("a texture as a mesh", t => t.EditFields(Level, f => f["_colors"]![0]!["Mesh"] = new JsonObject { ["asset"] = "textures/measure.json" }), Expect.Refused(Level, "_colors[0].Mesh")),
        new("a colour that is no colour", t => t.EditFields(Level, f => f["_colors"]![0]!["color"] = "red"), Expect.Refused(Level, "_colors[0].color")),
        new("a colour brighter than white", t => t.EditFields(Level, f => f["_colors"]![0]!["color"] = new JsonArray(2, 0, 0, 1)), Expect.Plays),
        new("a misspelt field", t => t.EditFields(Level, f => f["_colours"] = new JsonArray()), Expect.Refused(Level, "LevelsSetting._colours")),
        new("an empty level file", t => t.Write(Level, []), Expect.Refused(Level, "empty")),
        new("empty random pool", t => t.EditFields(Catalogue, f => f["_randomPool"] = new JsonArray()), Expect.Refused(Catalogue, "LevelsData._randomPool")),
        new("no authored levels", t => t.EditFields(Catalogue, f => f["_levels"] = new JsonArray()), Expect.Plays),
        new("a catalogue entry with no file", t => t.EditFields(Catalogue, f => f["_levels"]![0] = new JsonObject { ["asset"] = "levels/none.json" }), Expect.Refused(Catalogue, "LevelsData._levels[0]")),

        // The scene.
        new("one box only", t => t.EditComponent(Scene, "LevelController", "LevelController", f => f["_boxes"] = new JsonArray(f["_boxes"]![0]!.DeepClone())), Expect.Refused(Level, "LevelsSetting._colors")),
        new("one landing set only", t => t.EditComponent(Scene, "ControlTargets", "ControllsTargets", f => f["_targetPresets"] = new JsonArray(f["_targetPresets"]![0]!.DeepClone())), Expect.Refused(Level, "LevelsSetting._controllsSet")),
        new("no catalogue", t => t.EditComponent(Scene, "Game", "GameManager", f => f.Remove("_levelsData")), Expect.Refused(Scene, "GameManager._levelsData")),
        new("no level camera", t => t.EditComponent(Scene, "LevelController", "LevelController", f => f["_cam"] = null), Expect.Refused(Scene, "LevelController._cam")),
        new("a dangling press", t => t.EditComponent(Scene, "LevelController", "LevelController", f => f["_popItMaker"] = new JsonObject { ["ref"] = "World/Nope" }), Expect.Refused(Scene, "LevelController._popItMaker")),
        new("a mass of 1e12", t => t.EditComponent(Scene, "Piece00", "Rigidbody", f => f["_mass"] = 1e12), Expect.Refused(Scene, "Rigidbody._mass")),
        new("a heavier piece", t => t.EditComponent(Scene, "Piece00", "Rigidbody", f => f["_mass"] = 2.5), Expect.Plays),
        new("a field of view of 500", t => t.EditComponent(Scene, "GameplayCamera", "Camera", f => f["_fieldOfView"] = 500), Expect.Refused(Scene, "Camera._fieldOfView")),
        new("a hundred million particles", t => t.EditComponent(Scene, "Steam", "ParticleSystem", f => f["_maxParticles"] = 100_000_000), Expect.Refused(Scene, "ParticleSystem._maxParticles")),
        new("a negative particle duration", t => t.EditComponent(Scene, "Steam", "ParticleSystem", f => f["_duration"] = -1), Expect.Refused(Scene, "ParticleSystem._duration")),
        new("a volume of 3", t => t.EditComponent(Scene, "DebugWin", "AudioSource", f => f["_volume"] = 3), Expect.Refused(Scene, "AudioSource._volume")),
        new("an unknown layer", t => t.Edit(Scene, j => ContentTree.FindObject(j, "Table")["layer"] = "NoSuchLayer"), Expect.Refused(Scene, "layer")),
        new("a position of 1e39", t => t.Edit(Scene, j => ContentTree.FindObject(j, "Table")["transform"] = new JsonObject { ["position"] = new JsonArray(1e39, 0, 0) }), Expect.Refused(Scene, "transform.position[0]")),

        // Templates.
        new("a toy without bubbles", t => t.Edit(Toy, j => j["children"] = new JsonArray(j["children"]![0]!.DeepClone())), Expect.Refused(Toy, "PopIt.children")),
        new("a higher pop", t => t.Edit(Toy, j => ContentTree.Fields(ContentTree.Component(ContentTree.FindObject(j, "Bubble_00"), "AudioSource"))["_pitch"] = 1.5), Expect.Plays),
        new("a template with listeners", t => t.Edit(Toy, j => ContentTree.Component(j.AsObject(), "PopIt")["events"] = new JsonObject()), Expect.Refused(Toy, "PopIt.events")),

        // Assets and files.
        new("two segments", t => t.Edit(Bead, j => j["segments"] = 2), Expect.Refused(Bead, "segments")),
        new("an unknown generator", t => t.Edit(Bead, j => j["generator"] = "blob"), Expect.Refused(Bead, "generator")),
        new("a silent pitch", t => t.Edit(Pop, j => j["frequency"] = 0), Expect.Refused(Pop, "frequency")),
        new("a sample rate of a million", t => t.Edit(Pop, j => j["sampleRate"] = 1_000_000), Expect.Refused(Pop, "sampleRate")),
        new("a render target 100,000 wide", t => t.Edit("textures/measure.json", j => j["width"] = 100_000), Expect.Refused("textures/measure.json", "width")),
        new("a pose at 1e39", t => t.Replace("poses/box0.json", "-0.29", "-1e39"), Expect.Refused("poses/box0.json", "_defaultPos[0]")),
        new("an unknown asset type", t => t.Edit("poses/box0.json", j => j["type"] = "NoSuchType"), Expect.Refused("poses/box0.json", "unknown asset type")),
        new("a file of 5 MB", t => t.Write("levels/big.json", "{ \"type\": \"LevelsSetting\", \"$comment\": \"" + new string('x', 5 << 20) + "\" }"), Expect.Refused("levels/big.json", "at most")),
        new("JSON nested 100 deep", t => t.Write("levels/deep.json", new string('[', 100) + new string(']', 100)), Expect.Refused("levels/deep.json", "not valid JSON")),
        new("a note beside the levels", t => t.Write("levels/NOTES.md", "# ideas\n"), Expect.Plays),
        new("a link to another content file", t => t.Link("meshes/bead_again.json", "bead.json"), Expect.Plays),
        new("a ring of two links", t => { t.Link("meshes/a.json", "b.json"); t.Link("meshes/b.json", "a.json"); }, Expect.Refused("meshes/a.json", "loop")),
        new("a text file among the assets", t => t.Write("meshes/readme.txt", "hello"), Expect.Refused("meshes/readme.txt", "no reader")),
    ];

    /// <summary>
    /// All rows share one test, so a single run reports every row that fails and the totals,
    /// instead of stopping at the first.
    /// </summary>
    [Fact]
    public async Task Every_mutation_of_the_shipped_content_is_refused_naming_file_and_field_or_plays_its_first_level_cleanly()
    {
        // Holds one subfolder per row and must outlive all the runs, which is why the tasks are
        // awaited inside this method.
        using var folder = new TempFolder("mutations");
        // Each slot stands for a running simulator process. Half the processors are used, held
        // between 2 and 8: 2 processors give 1, raised to 2; 12 give 6; 32 give 16, cut to 8.
        using var gate = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 2, 8));
        // ToList at the end enumerates the query once and so starts every task; from then on the
        // gate alone decides how many go ahead.
        var runs = Mutations.Select(async (mutation, i) =>
        {
            // Waits before the try block, so a wait that is cancelled does not reach the finally
            // and release a slot it never took.
            await gate.WaitAsync(TestContext.Current.CancellationToken);
            try
            {
                // The index gives each row its own folder, m00, m01 and so on. The copy is made
                // after the gate, so the copying is limited along with the runs.
                var tree = new ContentTree(folder.Sub($"m{i:00}"));
                mutation.Apply(tree);
                // The simulator starts in the folder that holds content/, plays one level with a
                // fixed seed, and keeps its data inside the same tree, so parallel runs share
                // neither content nor data.
                var run = await AutoplayProcess.RunProgramAsync(
                    "Popsmith.Sim.dll", tree.Folder, Patience, "autoplay", "--levels", "1", "--seed", "3", "--data", Path.Combine(tree.Folder, "data"));
                return (Mutation: mutation, Run: run);
            }
            finally
            {
                // Runs even when Apply or the simulator call throws; otherwise the lost slot could
                // leave later rows waiting for good.
                gate.Release();
            }
        }).ToList();
        // WhenAll returns results in the order of the tasks, not of completion, so the report
        // follows the table. If a task throws, for instance because Replace does not find its
        // text, the exception surfaces here and no report is made.
        var results = await Task.WhenAll(runs);

        var report = new StringBuilder();
        // Collected rather than asserted one by one, so that the report is complete before the
        // test fails.
        var failures = new List<string>();
        int refused = 0, played = 0, crashed = 0;
        foreach (var (mutation, run) in results)
        {
            // Classify counts exit code 1 as a refusal only when the normal output is blank after
            // trimming; with any output, the same code counts as a crash. Exit code 0 is a clean
            // play only without "error:" in the error text.
            var outcome = Classify(run);
            refused += outcome == "refused" ? 1 : 0;
            played += outcome == "played" ? 1 : 0;
            // "stuck" and "played with errors logged" add to none of the three counters and show
            // up as "other" in the summary line.
            crashed += outcome is "crashed" ? 1 : 0;
            // A refusal also shows its first error line, so the wording can be read in the report
            // even when the row passes.
            report.AppendLine($"{mutation.Name}: {outcome}{(outcome == "refused" ? ": " + FirstProblem(run) : "")}");
            var expected = mutation.Expected;
            // No expected file means the row must play. Here "played with errors logged" is a
            // failure just as "stuck" is.
            if (expected.File is null)
            {
                if (outcome != "played")
                {
                    failures.Add($"{mutation.Name}: expected a clean level, got {outcome}\n{run}");
                }
            }
            else if (outcome != "refused" || !Names(run, expected.File, expected.Field!))
            {
                // Reached when the run was not refused, or was refused without one line that names
                // both the file and the field. The whole run is added so that the cause can be
                // read from the failure.
                failures.Add($"{mutation.Name}: expected a refusal naming {expected.File} and {expected.Field}, got {outcome}\n{run}");
            }
        }

        // The last figure is what remains: 60 results with 45 refused, 13 played and 1 crashed
        // leave 1 other.
        report.AppendLine($"{results.Length} mutations: {refused} refused naming file and field, {played} played cleanly, {crashed} crashed, {results.Length - refused - played - crashed} other");
        // Written before the assertions, so a failing test still has its report.
        _output.WriteLine(report.ToString());
        Assert.True(failures.Count == 0, string.Join("\n\n", failures) + "\n\n" + report);
        // Keeps the table from shrinking unnoticed: with 49 rows the test fails even if each of
        // them behaves as expected.
        Assert.True(results.Length >= 50, "the table keeps at least the cases that broke the game, and thirty more");
    }

    /// <summary>refused (exit 1 before play), played (won, no error logged), stuck (not won), crashed (anything else).</summary>
    private static string Classify(AutoplayRunResult run) => run.ExitCode switch
    {
        1 when run.Output.Trim().Length == 0 => "refused",
        0 when !run.Errors.Contains("error:", StringComparison.Ordinal) => "played",
        0 => "played with errors logged",
        3 => "stuck",
        _ => "crashed",
    };

    /// <summary>
    /// File and field must be on the same line, so an error about the right file and another about
    /// the right field do not add up to a match. The colon ends the file name: "meshes/a.json"
    /// matches "meshes/a.json: ..." but not a longer path that begins the same way.
    /// </summary>
    private static bool Names(AutoplayRunResult run, string file, string field) =>
        run.Errors.Split('\n').Any(line => line.StartsWith(file + ":", StringComparison.Ordinal) && line.Contains(field, StringComparison.Ordinal));

    /// <summary>
    /// Skips empty lines and gives an empty string when there is no error text, so the report line
    /// can still be built.
    /// </summary>
    private static string FirstProblem(AutoplayRunResult run) => run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";

    /// <summary>A PNG signature and a header chunk that declares a 65535x65535 picture, with nothing after.</summary>
    private static byte[] HugePngHeader() =>
    [
        137, 80, 78, 71, 13, 10, 26, 10,
        0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0xFF, 0xFF, 0, 0, 0xFF, 0xFF, 8, 6, 0, 0, 0,
        0, 0, 0, 0,
    ];
}
