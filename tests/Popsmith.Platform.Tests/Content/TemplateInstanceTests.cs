/*
 * Tests scene and template entries that use "instance" to place a copy of a template file. An
 * instance can change the name, the transform and single fields, and can add children; what it
 * leaves out comes from the template. Each test writes its files first and then calls LoadScene,
 * which wraps a list of objects into the main scene and returns the problems found. The later
 * tests break an instance in one way at a time and check where the problem is reported and that a
 * refused scene leaves no roots.
 */
using System.Numerics;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Content;

/// <summary>Objects of a scene written as instances of a template file, with overrides and added children.</summary>
public sealed class TemplateInstanceTests : IDisposable
{
    private const string Wheel = "templates/wheel.template.json";

    // The left spinner refers to its sibling and to the root: inside every copy these point into that copy.
    private const string WheelTemplate = """
        {
          "name": "Wheel", "layer": 3,
          "transform": { "position": [0, 1, 0], "scale": [2, 2, 2] },
          "components": [ { "type": "Bowl", "fields": { "_spinners": [ { "ref": "Wheel/Left" } ], "_labels": ["wheel"] } } ],
          "children": [
            { "name": "Left", "components": [ { "type": "Spinner", "fields": { "_speed": 3, "_turns": 2, "_partner": { "ref": "Wheel/Right" }, "_target": { "ref": "Wheel" } } } ] },
            { "name": "Right", "components": [ { "type": "Spinner", "fields": { "_label": "right" } }, { "type": "Spinner", "fields": { "_label": "spare" } } ] }
          ]
        }
        """;

    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new(typeof(Spinner).Assembly);

    /// <summary>
    /// Puts the usual wheel in place for each test. Tests that need a different wheel write to the
    /// same path again before they load.
    /// </summary>
    public TemplateInstanceTests() => _folder.Write(Wheel, WheelTemplate);

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void An_instance_is_a_copy_of_its_template_with_its_own_name_place_overrides_and_added_children()
    {
        // Front overrides nearly everything an instance can, while the second instance gives
        // nothing but its template and shows the untouched values. Driver stands outside both and
        // refers into them by id and by path.
        var problems = LoadScene("""
            [ { "name": "Cart", "children": [
                { "instance": "templates/wheel.template.json", "name": "Front", "id": "front", "transform": { "position": [5, 0, 0] },
                  "fields": { "Left/Spinner": { "_speed": 9 }, "Right/Spinner[1]": { "_label": "patched" } },
                  "children": [ { "name": "Hub", "components": [ { "type": "Spinner", "fields": { "_partner": { "ref": "Cart/Front/Left" } } } ] } ] },
                { "instance": "templates/wheel.template.json" } ] },
              { "name": "Driver", "components": [ { "type": "Spinner", "fields": { "_target": { "ref": "#front" }, "_partner": { "ref": "Cart/Wheel/Right" } } } ] } ]
            """);

        Assert.Empty(problems);
        var cart = _host.Scene.Roots[0].Transform;
        var front = cart.GetChild(0).GameObject;
        var plain = cart.GetChild(1).GameObject;
        // An instance without a name takes the name of the template's root, here "Wheel", and that
        // name is also what scene paths such as "Cart/Wheel/Right" use.
        Assert.Equal(["Front", "Wheel"], cart.Children.Select(c => c.Name));
        // Added children come after those from the template.
        Assert.Equal(["Left", "Right", "Hub"], front.Transform.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(5, 0, 0), front.Transform.LocalPosition);
        // The transform is merged part by part: the instance gives a position and no scale, so the
        // template's scale of 2 remains.
        Assert.Equal(new Vector3(2, 2, 2), front.Transform.LocalScale);
        Assert.Equal(3, front.Layer);
        Assert.Equal(new Vector3(0, 1, 0), plain.Transform.LocalPosition);

        var frontLeft = Spinners(front, "Left")[0];
        var plainLeft = Spinners(plain, "Left")[0];
        // Overrides work on single fields: _speed becomes 9 while _turns keeps the template's 2.
        Assert.Equal((9f, 2), (frontLeft.Speed, frontLeft.Turns));
        Assert.Equal((3f, 2), (plainLeft.Speed, plainLeft.Turns));
        // The number in "Right/Spinner[1]" counts from zero among the Spinners of that object, so
        // it hits the second one, "spare". Without a number, as in "Left/Spinner", the first is
        // meant.
        Assert.Equal(["right", "patched"], Spinners(front, "Right").Select(s => s.Label));
        Assert.Equal(["right", "spare"], Spinners(plain, "Right").Select(s => s.Label));

        // References written in the template point into each copy; the scene's point where the scene says.
        Assert.Same(front, frontLeft.Target);
        Assert.Same(Spinners(front, "Right")[0], frontLeft.Partner);
        Assert.Same(plain, plainLeft.Target);
        Assert.Equal([frontLeft], front.GetComponent<Bowl>()!.Spinners);
        // Hub is written in the scene, so its reference starts at the scene root Cart and not at
        // the template's root.
        Assert.Same(frontLeft, Spinners(front, "Hub")[0].Partner);
        var driver = _host.Scene.Roots[1].GetComponent<Spinner>()!;
        Assert.Same(front, driver.Target);
        Assert.Same(Spinners(plain, "Right")[0], driver.Partner);
    }

    [Fact]
    public void A_template_may_hold_instances_of_another_and_a_change_to_the_inner_one_reaches_every_copy()
    {
        _folder.Write("templates/axle.template.json", """
            { "name": "Axle", "children": [
                { "instance": "templates/wheel.template.json", "name": "A" },
                { "instance": "templates/wheel.template.json", "name": "B", "fields": { "Left/Spinner": { "_turns": 5 } } } ] }
            """);
        // Rewrites the inner template before anything is loaded. Both wheels of the axle must then
        // show speed 4, though the axle file itself never mentions the speed.
        _folder.Write(Wheel, WheelTemplate.Replace("\"_speed\": 3", "\"_speed\": 4", StringComparison.Ordinal));

        var problems = LoadScene("""[ { "instance": "templates/axle.template.json", "name": "Rear" } ]""");

        Assert.Empty(problems);
        var rear = _host.Scene.Roots[0];
        var a = rear.Transform.Find("A/Left")!.GameObject.GetComponent<Spinner>()!;
        var b = rear.Transform.Find("B/Left")!.GameObject.GetComponent<Spinner>()!;
        // A has no overrides and keeps 2 turns; B overrides the turns alone and still takes its
        // speed from the inner template.
        Assert.Equal((4f, 2), (a.Speed, a.Turns));
        Assert.Equal((4f, 5), (b.Speed, b.Turns));
        // The inner template calls its root "Wheel", but this copy is named B. The reference must
        // follow the object and not the written name.
        Assert.Same(rear.Transform.Find("B")!.GameObject, b.Target);
    }

    /// <summary>
    /// The columns are the instance, the expected object path, the expected field and a part of the
    /// message. Where the entry cannot be given a usable name, the path is empty and the field
    /// holds the position in the file, such as "objects[0].instance". A wrong value inside an
    /// override is reported at the object it targets, for example "Wheel/Left"; a key that finds no
    /// target is reported at the instance. "Right/Spinner[2]" finds none because Right has two
    /// Spinners, numbered 0 and 1.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenInstances() => new()
    {
        { """{ "instance": "templates/nope.template.json", "name": "W" }""", "W", "instance", "missing template file" },
        { """{ "instance": 3, "name": "W" }""", "", "objects[0].instance", "names its template file" },
        { """{ "instance": "../outside.template.json", "name": "W" }""", "W", "instance", "outside" },
        { """{ "instance": "templates/wheel.template.json", "fields": { "Left/Spinner": { "_sped": 9 } } }""", "Wheel/Left", "Spinner._sped", "unknown field" },
        { """{ "instance": "templates/wheel.template.json", "fields": { "Left/Spinner": { "_speed": "fast" } } }""", "Wheel/Left", "Spinner._speed", "wrong type" },
        { """{ "instance": "templates/wheel.template.json", "fields": { "Bowl": { "_spinners": [] } } }""", "Wheel", "Bowl._spinners", "must not be empty" },
        { """{ "instance": "templates/wheel.template.json", "fields": { "Rim/Spinner": { "_speed": 1 } } }""", "Wheel", "fields.Rim/Spinner", "no object 'Rim'" },
        { """{ "instance": "templates/wheel.template.json", "fields": { "Spinner": { "_speed": 1 } } }""", "Wheel", "fields.Spinner", "has no Spinner component to override" },
        { """{ "instance": "templates/wheel.template.json", "fields": { "Right/Spinner[2]": { "_speed": 1 } } }""", "Wheel", "fields.Right/Spinner[2]", "no Spinner component number 2" },
        { """{ "instance": "templates/wheel.template.json", "fields": { "Left/Sprocket": { "_speed": 1 } } }""", "Wheel", "fields.Left/Sprocket", "Sprocket" },
        { """{ "instance": "templates/wheel.template.json", "fields": { "Left/Spinner": 4 } }""", "Wheel/Left", "Spinner", "an object of field names" },
        { """{ "instance": "templates/wheel.template.json", "components": [] }""", "Wheel", "components", "unknown key 'components'" },
        { """{ "instance": "templates/wheel.template.json", "name": "a/b" }""", "", "objects[0]", "may not contain '/'" },
    };

    [Theory]
    [MemberData(nameof(BrokenInstances))]
    public void A_broken_instance_is_refused_with_the_scene_file_the_object_path_and_the_field(string instance, string objectPath, string field, string message)
    {
        var problems = LoadScene($"[ {instance} ]");

        // One mistake must give exactly one problem, with no follow-up reports from the same
        // entry.
        var problem = Assert.Single(problems);
        Assert.Equal(("scenes/main.scene.json", objectPath, field), (problem.File, problem.ObjectPath, problem.Field));
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
        // Even where the template itself is sound, a refused instance keeps the whole scene from
        // being built.
        Assert.Empty(_host.Scene.Roots);
    }

    [Fact]
    public void An_instance_of_a_broken_template_names_that_file_whose_own_problem_names_its_field()
    {
        // Breaks a field in the template and not in the scene, so the cause lies in a file that
        // the scene only refers to.
        _folder.Write(Wheel, WheelTemplate.Replace("\"_speed\": 3", "\"_speed\": true", StringComparison.Ordinal));

        var problems = LoadScene("""
            [ { "instance": "templates/wheel.template.json", "name": "A" }, { "instance": "templates/wheel.template.json", "name": "B" } ]
            """);

        // The order matters: first the template's own problem, reported once although two
        // instances use it, then one problem for each instance. That makes three entries.
        Assert.Collection(
            problems,
            own => Assert.Equal((Wheel, "Wheel/Left", "Spinner._speed"), (own.File, own.ObjectPath, own.Field)),
            instance =>
            {
                Assert.Equal(("scenes/main.scene.json", "A", "instance"), (instance.File, instance.ObjectPath, instance.Field));
                Assert.Contains($"template '{Wheel}' has problems of its own", instance.Message, StringComparison.Ordinal);
            },
            second => Assert.Equal("B", second.ObjectPath));
    }

    /// <summary>
    /// In the first case the wheel holds itself directly; in the second it holds the axle, which
    /// holds the wheel. The message lists the chain from the file first entered to the one that
    /// closes the ring.
    /// </summary>
    [Theory]
    [InlineData("templates/wheel.template.json", "instance cycle: templates/wheel.template.json -> templates/wheel.template.json")]
    [InlineData("templates/axle.template.json", "instance cycle: templates/wheel.template.json -> templates/axle.template.json -> templates/wheel.template.json")]
    public void A_template_that_holds_an_instance_of_itself_is_refused_as_a_cycle(string inner, string message)
    {
        _folder.Write("templates/axle.template.json", """{ "name": "Axle", "children": [ { "instance": "templates/wheel.template.json" } ] }""");
        // INNER is replaced afterwards because this raw string is not interpolated, which lets the
        // JSON keep its plain braces.
        _folder.Write(Wheel, """{ "name": "Wheel", "children": [ { "instance": "INNER", "name": "Inner" } ] }""".Replace("INNER", inner, StringComparison.Ordinal));

        var problems = LoadScene("""[ { "instance": "templates/wheel.template.json", "name": "W" } ]""");

        // Other problems may accompany the cycle, since the files that contain it fail too, but
        // the cycle itself must be reported once.
        var cycle = Assert.Single(problems, p => p.Message.StartsWith("instance cycle", StringComparison.Ordinal));
        Assert.Equal(message, cycle.Message);
        // Just the end is compared, because the field may carry the position of the nested entry
        // in front.
        Assert.EndsWith("instance", cycle.Field, StringComparison.Ordinal);
        Assert.Empty(_host.Scene.Roots);
    }

    /// <summary>
    /// Takes the JSON array of root objects as text. The doubled dollar sign makes single braces
    /// literal and {{objects}} the inserted value. The library is requested after the scene is
    /// written, and the files a test wrote earlier are in the folder by then.
    /// </summary>
    private IReadOnlyList<ContentProblem> LoadScene(string objects)
    {
        _folder.Write("scenes/main.scene.json", $$"""{ "objects": {{objects}} }""");
        return ContentScenes.Load(_host.Engine, _folder.Library(), ContentScenes.MainScene);
    }

    /// <summary>
    /// GetComponents fills the given list, so an object with several Spinners gives them all, in
    /// the order the numbered overrides use. The child must exist, or the call throws.
    /// </summary>
    private static List<Spinner> Spinners(GameObject root, string child)
    {
        var found = new List<Spinner>();
        root.Transform.Find(child)!.GameObject.GetComponents(found);
        return found;
    }
}
