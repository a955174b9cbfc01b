/*
 * Runs the whole-folder content check and the two ways of opening content at start-up against
 * small folders written by each test. ContentCheck.Run returns counts and problems for a library,
 * ContentStartup.Prepare checks first and gives back null when it finds problems, and
 * ContentStartup.OpenChecked opens without that check. Other tests pin how layer names declared by
 * a main scene reach templates of the same folder, and how a scene read during the check can be
 * handed to one later load.
 */
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;

namespace Popsmith.Platform.Tests.Content;

public sealed class ContentCheckTests : IDisposable
{
    private readonly ContentFolder _folder = new(typeof(Spinner).Assembly);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Checking_a_folder_reads_every_scene_template_and_asset_and_counts_them()
    {
        // The schema file and the README are there to be passed over: neither may add a problem or
        // a count.
        _folder.Write("scenes/main.scene.json", """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Spinner" } ] } ] } ] }""")
            .Write("templates/cup.template.json", """{ "name": "Cup", "components": [ { "type": "Spinner" } ] }""")
            .Write("menus/lunch.json", """{ "type": "Menu", "fields": { "_pool": [ {} ] } }""")
            .Write("meshes/tri.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n")
            .Write("schema/scene.schema.json", "{ \"this is\": \"not content\" }")
            .Write("README.md", "notes for designers");

        var result = ContentCheck.Run(_folder.Library());

        Assert.Empty(result.Problems);
        // The three objects are A, its child B and the template's Cup; the two components are the
        // Spinner on B and the one on Cup. The assets are the menu and the mesh.
        Assert.Equal((1, 1, 2, 3, 2), (result.Scenes, result.Templates, result.Assets, result.Objects, result.Components));
    }

    /// <summary>
    /// In path order menus/a.json comes before the scene and pulls in the cup template, whose layer
    /// "Glaze" is named by the scene alone. A check that learned layers just when it reached the
    /// scene would report the layer as unknown.
    /// </summary>
    [Fact]
    public void Layers_a_scene_names_serve_templates_read_through_assets_that_sort_before_it()
    {
        _folder.Write("scenes/main.scene.json", """{ "layers": { "Glaze": 9 }, "objects": [] }""")
            .Write("menus/a.json", """{ "type": "Menu", "fields": { "_pool": [ {} ], "_dish": { "template": "templates/cup.template.json" } } }""")
            .Write("templates/cup.template.json", """{ "name": "Cup", "layer": "Glaze" }""");

        var result = ContentCheck.Run(_folder.Library());

        Assert.Empty(result.Problems);
    }

    /// <summary>
    /// Here no scene is read by the test at all, so the number 9 can have come from nowhere but the
    /// layers of the main scene in the same folder.
    /// </summary>
    [Fact]
    public void A_template_read_before_any_scene_knows_the_layers_of_its_folders_main_scene()
    {
        _folder.Write("scenes/main.scene.json", """{ "layers": { "Glaze": 9 }, "objects": [] }""")
            .Write("templates/cup.template.json", """{ "name": "Cup", "layer": "Glaze" }""");
        var library = _folder.Library();

        var cup = library.LoadTemplate("templates/cup.template.json");

        Assert.Empty(library.Problems);
        Assert.Equal(9, cup!.Layer);
    }

    [Fact]
    public void A_second_folder_never_sees_the_layers_the_first_one_named()
    {
        // This folder uses "Glaze" twice without naming it. The first folder is checked beforehand
        // in the same process, so layer names kept in state shared between libraries would make
        // both problems disappear.
        using var second = new ContentFolder(typeof(Spinner).Assembly);
        _folder.Write("scenes/main.scene.json", """{ "layers": { "Glaze": 9 }, "objects": [ { "name": "Cup", "layer": "Glaze" } ] }""");
        second.Write("scenes/main.scene.json", """{ "objects": [ { "name": "Plate", "layer": "Glaze" } ] }""")
            .Write("templates/bowl.template.json", """{ "name": "Bowl", "layer": "Glaze" }""");

        var first = ContentCheck.Run(_folder.Library());
        var other = ContentCheck.Run(second.Library());

        Assert.Empty(first.Problems);
        Assert.Equal(
            [("scenes/main.scene.json", "Plate"), ("templates/bowl.template.json", "Bowl")],
            other.Problems.Where(p => p.Field == "layer").Select(p => (p.File, p.ObjectPath)));
    }

    /// <summary>
    /// The scene is empty, so nothing leads to the three bad files: a menu whose required _pool is
    /// left out, a sound of zero bytes and a template with an unknown component. The expected list
    /// also fixes the order of the problems, which is by path.
    /// </summary>
    [Fact]
    public void Problems_in_files_that_nothing_refers_to_are_found_too()
    {
        _folder.Write("scenes/main.scene.json", """{ "objects": [] }""")
            .Write("templates/unused.template.json", """{ "name": "Unused", "components": [ { "type": "Sprocket" } ] }""")
            .Write("menus/unused.json", """{ "type": "Menu" }""")
            .Write("sounds/pop.mp3", "");

        var result = ContentCheck.Run(_folder.Library());

        Assert.Equal(
            ["menus/unused.json", "sounds/pop.mp3", "templates/unused.template.json"],
            result.Problems.Select(p => p.File));
    }

    /// <summary>
    /// Prepare signals refusal by returning null and writes one line per problem, then a closing
    /// line with the count. Both faults sit on the same object, which shows that the unknown
    /// component does not stop the reading of the one after it.
    /// </summary>
    [Fact]
    public void Start_up_refuses_content_with_problems_and_lists_them_all()
    {
        _folder.Write("scenes/main.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Sprocket" }, { "type": "Spinner", "fields": { "_speed": "fast" } } ] } ] }""");
        var errors = new StringWriter();

        var library = ContentStartup.Prepare(typeof(Spinner).Assembly, errors, new ContentRoot(_folder.Directory));

        Assert.Null(library);
        Assert.Equal(
            [
                "scenes/main.scene.json: A: Sprocket: unknown component class 'Sprocket'",
                "scenes/main.scene.json: A: Spinner._speed: wrong type: expected a number, found text \"fast\"",
                "2 problems in content; not starting",
            ],
            errors.ToString().TrimEnd().Split(Environment.NewLine));
    }

    /// <summary>
    /// The content is valid in both rows, so the presence of the main scene alone decides the
    /// result.
    /// </summary>
    [Theory]
    [InlineData("scenes/other.scene.json", false)]
    [InlineData("scenes/main.scene.json", true)]
    public void Start_up_needs_the_main_scene(string scene, bool starts)
    {
        _folder.Write(scene, """{ "objects": [ { "name": "A" } ] }""");

        var library = ContentStartup.Prepare(typeof(Spinner).Assembly, TextWriter.Null, new ContentRoot(_folder.Directory));

        Assert.Equal(starts, library is not null);
    }

    /// <summary>
    /// Content a run in the same process checked already opens without being read again: a problem in a file
    /// play never asks for is not met, while the main scene is still required.
    /// </summary>
    [Theory]
    [InlineData("scenes/other.scene.json", false)]
    [InlineData("scenes/main.scene.json", true)]
    public void Opening_checked_content_reads_no_file_yet_and_still_needs_the_main_scene(string scene, bool opens)
    {
        // The broken template is the probe: its name is a number, so any code that reads it gets a
        // problem.
        _folder.Write(scene, """{ "objects": [ { "name": "A" } ] }""")
            .Write("templates/broken.template.json", """{ "name": 3 }""");
        var errors = new StringWriter();

        var library = ContentStartup.OpenChecked(typeof(Spinner).Assembly, errors, new ContentRoot(_folder.Directory));

        Assert.Equal(opens, library is not null);
        Assert.Equal(opens ? "" : "scenes/main.scene.json: missing scene file; the game starts from it", errors.ToString().TrimEnd());
        // When opening was refused there is no library, and the empty list stands in for its
        // problems so the assertion holds for both rows.
        Assert.Empty(library?.Problems ?? []);
        // The same folder fails the full check in both rows, which proves that the broken template
        // would have been met had OpenChecked read it.
        Assert.Null(ContentStartup.Prepare(typeof(Spinner).Assembly, TextWriter.Null, new ContentRoot(_folder.Directory)));
    }
    /// <summary>
    /// The game's start checks on a worker and loads on the window's thread: the objects the check read for
    /// the main scene are the ones the load adopts, once; a later load reads the file afresh, and without the
    /// switch the check keeps nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_up_check_can_keep_its_read_of_the_main_scene_for_one_load(bool keep)
    {
        _folder.Write("scenes/main.scene.json", """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Spinner", "fields": { "_speed": 4 } } ] } ] } ] }""");
        using var host = new HeadlessHost();
        var library = ContentStartup.Prepare(typeof(Spinner).Assembly, TextWriter.Null, new ContentRoot(_folder.Directory), keepMainScene: keep)!;
        // ObjectCount grows as files are read, so it shows whether a load went back to the file.
        // The scene holds two objects, A and B, and the count here is that of the check alone.
        var checkedObjects = library.ObjectCount;

        Assert.Empty(ContentScenes.Load(host.Engine, library, ContentScenes.MainScene));
        var afterFirstLoad = library.ObjectCount;
        var first = Assert.Single(host.Scene.Roots);
        Assert.Empty(ContentScenes.Load(host.Engine, library, ContentScenes.MainScene));

        // With the switch on, the first load adopts the kept objects and the count stays at 2.
        // With it off, the load reads the file again and the count rises to 4.
        Assert.Equal(keep ? checkedObjects : checkedObjects + 2, afterFirstLoad);
        // The second load adds two objects in both rows, to 4 or 6, because a kept scene is given
        // out a single time. Handing it out again would bring back objects that the second load
        // has just destroyed.
        Assert.Equal(afterFirstLoad + 2, library.ObjectCount);
        Assert.True(first.IsDestroyed, "The first load's objects outlived the second load.");
        var second = Assert.Single(host.Scene.Roots);
        Assert.NotSame(first, second);
        var spinner = second.Transform.Find("B")!.GameObject.GetComponent<Spinner>();
        // The speed of 4 differs from the field's default of 1, so it proves that the fresh read
        // filled in the authored fields too.
        Assert.Equal(4f, spinner!.Speed);
    }

    /// <summary>
    /// The main scene itself is valid and the fault lies in an unrelated template. Even so the
    /// check must keep nothing, since one problem anywhere makes the whole content unfit to start.
    /// </summary>
    [Fact]
    public void A_check_with_problems_keeps_no_scene_for_a_load()
    {
        _folder.Write("scenes/main.scene.json", """{ "objects": [ { "name": "A" } ] }""")
            .Write("templates/broken.template.json", """{ "name": 3 }""");
        var library = _folder.Library();

        var result = ContentCheck.Run(library, keepMainScene: true);

        Assert.NotEmpty(result.Problems);
        Assert.Null(library.TakeKept(ContentScenes.MainScene));
    }
}
