/*
 * Feeds deliberately bad scene files to the library and checks that every fault is reported with
 * the file, object path and field where it lies. The constructor lays out files that scenes can
 * refer to, the helpers wrap a fragment of JSON into a full scene, and ReadScene then returns the
 * problems. One test expects a single problem per fault, the other expects a complete list from a
 * scene with several.
 */
using Popsmith.Platform.Content;

namespace Popsmith.Platform.Tests.Content;

public sealed class ContentProblemTests : IDisposable
{
    private const string Scene = "scenes/bad.scene.json";

    private readonly ContentFolder _folder = new(typeof(Spinner).Assembly);

    /// <summary>
    /// Runs before each case. Two of these files are broken on purpose, yet they cause no problem
    /// until a scene refers to them, because ReadScene follows references and does not sweep the
    /// folder as the full check does.
    /// </summary>
    public ContentProblemTests() =>
        _folder.Write("meshes/quad.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n")
            .Write("menus/empty.json", """{ "type": "Menu", "fields": { "_pool": [] } }""")
            .Write("templates/broken.template.json", """{ "name": "Broken", "components": [ { "type": "Sprocket" } ] }""");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Takes the inside of the "objects" array, so several objects can be passed with commas
    /// between them.
    /// </summary>
    private static string With(string objects) => $$"""{ "objects": [ {{objects}} ] }""";

    /// <summary>
    /// Takes the members of the "fields" object and puts them on a Spinner of an object named A.
    /// The expected object path is therefore "A" in the rows built with it.
    /// </summary>
    private static string SpinnerWith(string fields) => With($$"""{ "name": "A", "components": [ { "type": "Spinner", "fields": { {{fields}} } } ] }""");

    /// <summary>
    /// Columns are the scene text, then the expected file, object path, field and a fragment of the
    /// message. List positions count from zero, so the bad second entry of _chain is reported as
    /// Spinner._chain[1]. A fault inside a referenced file is charged to that file: the scene using
    /// menus/empty.json is sound, and the problem names the menu with an empty object path. Text
    /// that is not JSON has neither object nor field, so both are empty. A Bowl without _spinners
    /// fails as well, since the field's default is an empty list.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BadFiles => new()
    {
        { With("""{ "name": "A", "components": [ { "type": "Sprocket" } ] }"""), Scene, "A", "Sprocket", "unknown component class 'Sprocket'" },
        { SpinnerWith("\"_sped\": 3"), Scene, "A", "Spinner._sped", "unknown field" },
        { SpinnerWith("\"_Speed\": 3"), Scene, "A", "Spinner._Speed", "(did you mean '_speed'?)" },
        { SpinnerWith("\"_speed\": 3, \"_speed\": 4"), Scene, "A", "Spinner._speed", "written twice" },
        { SpinnerWith("\"_speed\": \"fast\""), Scene, "A", "Spinner._speed", "wrong type" },
        { SpinnerWith("\"_turns\": 2.5"), Scene, "A", "Spinner._turns", "not a whole number" },
        { SpinnerWith("\"_flavour\": \"Salty\""), Scene, "A", "Spinner._flavour", "'Salty' is not a value of Flavour" },
        { SpinnerWith("\"_tint\": \"red\""), Scene, "A", "Spinner._tint", "not a colour" },
        { SpinnerWith("\"_axis\": [1, 2]"), Scene, "A", "Spinner._axis", "expected 3 numbers" },
        { SpinnerWith("\"_chain\": [ { \"ref\": \"A\" }, 3 ]"), Scene, "A", "Spinner._chain[1]", "wrong type" },
        { SpinnerWith("\"_partner\": { \"ref\": \"A/Missing\" }"), Scene, "A", "Spinner._partner", "dangling reference: no object at path 'A/Missing'" },
        { SpinnerWith("\"_partner\": { \"ref\": \"#nobody\" }"), Scene, "A", "Spinner._partner", "dangling reference: no object has id 'nobody'" },
        { With("""{ "name": "A", "components": [ { "type": "Spinner", "fields": { "_partner": { "ref": "B" } } } ] }, { "name": "B" }"""), Scene, "A", "Spinner._partner", "'B' has no Spinner component" },
        { With("""{ "name": "A", "components": [ { "type": "Spinner", "fields": { "_target": { "ref": "T" } } } ] }, { "name": "T" }, { "name": "T" }"""), Scene, "A", "Spinner._target", "names 2 objects" },
        { SpinnerWith("\"_scoops\": [ { \"Mesh\": { \"asset\": \"meshes/none.obj\" } } ]"), Scene, "A", "Spinner._scoops[0].Mesh", "missing asset file 'meshes/none.obj'" },
        { SpinnerWith("\"_scoops\": [ { \"Mesh\": { \"asset\": \"../../etc/passwd\" } } ]"), Scene, "A", "Spinner._scoops[0].Mesh", "path '../../etc/passwd' leaves content/" },
        { SpinnerWith("\"_scoops\": [ { \"Mesh\": { \"asset\": \"/etc/passwd\" } } ]"), Scene, "A", "Spinner._scoops[0].Mesh", "is absolute" },
        { SpinnerWith("\"_target\": { \"template\": \"templates/none.template.json\" }"), Scene, "A", "Spinner._target", "missing template file" },
        { With("""{ "name": "A", "id": "x" }, { "name": "B", "id": "x" }"""), Scene, "B", "id", "duplicate id 'x'" },
        { With("""{ "name": "A", "layer": "Nowhere" }"""), Scene, "A", "layer", "unknown layer 'Nowhere'" },
        { With("""{ "name": "A", "colour": "red" }"""), Scene, "A", "colour", "unknown key 'colour'" },
        { With("""{ "name": "A", "components": [ { "type": "Bowl", "fields": { "_spinners": [] } } ] }"""), Scene, "A", "Bowl._spinners", "must not be empty" },
        { With("""{ "name": "A", "components": [ { "type": "Bowl" } ] }"""), Scene, "A", "Bowl._spinners", "must not be empty, and is not given" },
        { With("""{ "name": "A", "components": [ { "type": "Spinner" }, { "type": "Bowl", "fields": { "_spinners": [ { "ref": "A" }, null ] } } ] }"""), Scene, "A", "Bowl._spinners[1]", "is missing" },
        { With("""{ "name": "A", "components": [ { "type": "Spinner" }, { "type": "Bowl", "fields": { "_spinners": [ { "ref": "A" } ], "_menu": { "asset": "meshes/quad.obj" } } } ] }"""), Scene, "A", "Bowl._menu", "wrong type: asset 'meshes/quad.obj' is a Mesh" },
        { With("""{ "name": "A", "components": [ { "type": "Spinner" }, { "type": "Bowl", "fields": { "_spinners": [ { "ref": "A" } ], "_menu": { "asset": "menus/empty.json" } } } ] }"""), "menus/empty.json", "", "Menu._pool", "must not be empty" },
        { SpinnerWith("\"_target\": { \"template\": \"templates/broken.template.json\" }"), "templates/broken.template.json", "Broken", "Sprocket", "unknown component class" },
        { """{ "objects": [ { "name": "A" ] }""", Scene, "", "", "not valid JSON at line 1" },
    };

    /// <summary>
    /// Assert.Single carries the main rule: one fault gives one problem. A fault that set off
    /// follow-up messages, such as a broken template also being reported as a missing reference,
    /// would fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Each_kind_of_bad_content_gives_one_message_naming_file_object_and_field(string scene, string file, string objectPath, string field, string message)
    {
        // The scene under test goes to its own file name, not the main scene's, and is read by
        // that path.
        _folder.Write(Scene, scene);

        var problem = Assert.Single(_folder.Library().ReadScene(Scene).Problems);

        Assert.Equal(file, problem.File);
        Assert.Equal(objectPath, problem.ObjectPath);
        Assert.Equal(field, problem.Field);
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
        // The printed form has to lead with the file, as start-up writes these lines out for
        // people to read.
        Assert.StartsWith(file, problem.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_problem_of_a_file_is_listed_not_only_the_first()
    {
        // Four faults of different kinds are spread over two objects: an unknown component, two
        // fields of the wrong type on one Spinner, and a reference to an object C that does not
        // exist.
        _folder.Write(Scene, With("""
            { "name": "A", "components": [ { "type": "Sprocket" }, { "type": "Spinner", "fields": { "_speed": true, "_label": 5 } } ] },
            { "name": "B", "components": [ { "type": "Spinner", "fields": { "_partner": { "ref": "C" } } } ] }
            """));

        var problems = _folder.Library().ReadScene(Scene).Problems;

        // The order follows the file from top to bottom, and reading goes on after an unknown
        // component and after a bad field. A reader that stopped at the first fault would make a
        // designer fix and rerun once for each one.
        Assert.Equal(
            ["A Sprocket", "A Spinner._speed", "A Spinner._label", "B Spinner._partner"],
            problems.Select(p => $"{p.ObjectPath} {p.Field}"));
    }
}
