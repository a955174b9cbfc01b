/*
 * Writes scene files into a content folder, loads them through ContentScenes.Load into a headless
 * engine, and checks the resulting objects. Load returns a list of problems, and an empty list
 * means the scene was built. The tests cover field values, references between objects, the order
 * of creation callbacks, and what stays in the scene when a load fails or replaces an earlier one.
 * WakeProbe.Woken is a static list that records callbacks, so it has to be emptied before each
 * test.
 */
using System.Numerics;
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Physics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Content;

public sealed class SceneFileTests : IDisposable
{
    /// <summary>
    /// One four-cornered face, which the reader splits into two triangles: 4 vertices and 6 indices
    /// in the scoop's mesh below.
    /// </summary>
    private const string Quad = """
        v 0 0 0
        v 1 0 0
        v 1 1 0
        v 0 1 0
        vt 0 0
        vt 1 0
        vt 1 1
        vt 0 1
        vn 0 0 1
        f 1/1/1 2/2/1 3/3/1 4/4/1
        """;

    // The watcher comes first and looks at the rig written after it: its creation callback must already
    // see the rig's fields.
    private const string MainScene = """
        {
          "layers": { "Plastic": 8 },
          "objects": [
            { "name": "Watcher", "components": [ { "type": "WakeProbe", "fields": { "_watched": { "ref": "Rig", "component": "Spinner" } } } ] },
            {
              "name": "Rig", "layer": "Plastic",
              "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
              "components": [
                {
                  "type": "Spinner",
                  "fields": {
                    "_speed": 4, "_turns": 3, "_axis": [0, 1, 0], "_offset": { "x": 0.5, "y": -1 },
                    "_home": { "euler": [0, 0, 90] }, "_flavour": "Sour", "_label": "big wheel",
                    "_tint": "#FF000080", "Lives": 7,
                    "_scoops": [ { "color": [0, 1, 0, 1], "Mesh": { "asset": "meshes/quad.obj" }, "flavour": 2 } ],
                    "_partner": { "ref": "#small" },
                    "_target": { "ref": "Rig/Arm" },
                    "_pivot": { "ref": "Rig/Arm", "component": "Transform" },
                    "_chain": [ { "ref": "Rig" }, { "ref": "#small" } ]
                  }
                }
              ],
              "children": [
                { "name": "Arm", "id": "small", "active": false, "layer": 3, "components": [ { "type": "Spinner", "enabled": false, "fields": { "_speed": 2 } } ] }
              ]
            },
            { "name": "Last", "components": [ { "type": "WakeProbe" } ] }
          ]
        }
        """;

    /// <summary>
    /// The host's engine has to exist before a test creates objects directly, because new
    /// GameObject takes no scene argument and still lands in this host's scene.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new(typeof(Spinner).Assembly);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so clearing here keeps names woken
    /// by an earlier test out of the static list.
    /// </summary>
    public SceneFileTests() => WakeProbe.Woken.Clear();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_scene_file_builds_the_objects_fields_and_references_it_names()
    {
        // The mesh file is written along with the scene because the scoop in MainScene refers to
        // it by path; Write returns the folder, which allows the chaining.
        _folder.Write("scenes/main.scene.json", MainScene).Write("meshes/quad.obj", Quad);

        var problems = ContentScenes.Load(_host.Engine, _folder.Library(), ContentScenes.MainScene);

        Assert.Empty(problems);
        Assert.Equal(["Watcher", "Rig", "Last"], _host.Scene.Roots.Select(r => r.Name));
        var rig = _host.Scene.Roots[1];
        Assert.Equal(8, rig.Layer);
        Assert.Equal(new Vector3(1, 2, 3), rig.Transform.LocalPosition);
        // A rotation of three numbers is read as Euler angles in degrees. It is stored as a
        // quaternion, so the angle is compared to three decimals instead of exactly.
        Assert.Equal(90f, rig.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), rig.Transform.LocalScale);

        var arm = rig.Transform.GetChild(0).GameObject;
        Assert.Equal("Arm", arm.Name);
        Assert.False(arm.ActiveSelf);
        Assert.Equal(3, arm.Layer);
        // Two switches are tested apart here: the object "Arm" is inactive, and its Spinner is
        // disabled on its own account.
        var armSpinner = arm.GetComponent<Spinner>()!;
        Assert.False(armSpinner.Enabled);
        Assert.Equal(2f, armSpinner.Speed);

        var spinner = rig.GetComponent<Spinner>()!;
        Assert.Equal(4f, spinner.Speed);
        Assert.Equal(3, spinner.Turns);
        Assert.Equal(Vector3.UnitY, spinner.Axis);
        Assert.Equal(new Vector2(0.5f, -1f), spinner.Offset);
        Assert.Equal(90f, EulerAngles.FromQuaternion(spinner.Home).Z, 3);
        Assert.Equal(Flavour.Sour, spinner.Flavour);
        Assert.Equal("big wheel", spinner.Label);
        // The last two hex digits are alpha: 0x80 is 128, hence 128/255 and not exactly one half.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), spinner.Tint);
        Assert.Equal(7, spinner.Lives);

        var scoop = Assert.Single(spinner.Scoops);
        Assert.Equal(Color.Green, scoop.color);
        // The file writes this enum as the number 2 and the spinner's own flavour as the name
        // "Sour"; both forms are accepted.
        Assert.Equal(Flavour.Sweet, scoop.flavour);
        Assert.Equal(4, scoop.Mesh!.VertexCount);
        Assert.Equal(6, scoop.Mesh.Indices.Length);

        // "#small" finds an object by its id, "Rig/Arm" finds it by its path from the root. The
        // type of the field decides what is stored: the Spinner component, the object itself, or
        // its Transform.
        Assert.Same(armSpinner, spinner.Partner);
        Assert.Same(arm, spinner.Target);
        Assert.Same(arm.Transform, spinner.Pivot);
        Assert.Equal([spinner, armSpinner], spinner.Chain);
    }

    [Fact]
    public void Creation_callbacks_run_after_every_field_is_set_root_by_root_in_file_order()
    {
        _folder.Write("scenes/main.scene.json", MainScene).Write("meshes/quad.obj", Quad);

        ContentScenes.Load(_host.Engine, _folder.Library(), ContentScenes.MainScene);

        // Rig carries no WakeProbe and so leaves no entry; the two probes must appear in the order
        // of their roots in the file.
        Assert.Equal(["Watcher", "Last"], WakeProbe.Woken);
        // Watcher is created before Rig, so this holds only if fields are filled in across the
        // whole scene before the first callback runs.
        Assert.True(_host.Scene.Roots[0].GetComponent<WakeProbe>()!.SawWatchedWithFields);
    }

    [Fact]
    public void A_scene_with_a_problem_changes_nothing_and_wakes_nothing()
    {
        // Stands for the scene already running. It must still be the single root after the failed
        // load.
        var old = new GameObject("Old");
        // The search text has to match MainScene letter for letter; otherwise the scene stays
        // valid and the test checks nothing it is meant to. A string in an integer field is the
        // one problem expected.
        _folder.Write("scenes/main.scene.json", MainScene.Replace("\"_turns\": 3", "\"_turns\": \"three\"", StringComparison.Ordinal))
            .Write("meshes/quad.obj", Quad);

        var problems = ContentScenes.Load(_host.Engine, _folder.Library(), ContentScenes.MainScene);

        Assert.Single(problems);
        Assert.Same(old, Assert.Single(_host.Scene.Roots));
        Assert.Empty(WakeProbe.Woken);
    }

    [Fact]
    public void A_collider_takes_its_authored_size_and_its_own_enabled_switch()
    {
        _folder.Write("meshes/quad.obj", Quad).Write("scenes/main.scene.json", """
            { "objects": [ { "name": "Piece", "components": [
                { "type": "MeshFilter", "fields": { "SharedMesh": { "asset": "meshes/quad.obj" } } },
                { "type": "BoxCollider", "enabled": false, "fields": { "_size": [0.2, 0.3, 0.4] } },
                { "type": "SphereCollider" } ] } ] }
            """);

        // The box switches itself off with "enabled": false, while the sphere leaves the key out
        // and so comes up enabled. The authored size must also hold although the object has a
        // mesh.
        Assert.Empty(ContentScenes.Load(_host.Engine, _folder.Library(), ContentScenes.MainScene));

        var piece = Assert.Single(_host.Scene.Roots);
        var box = piece.GetComponent<BoxCollider>()!;
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), box.Size);
        Assert.False(box.Enabled);
        Assert.True(piece.GetComponent<SphereCollider>()!.Enabled);
    }

    [Fact]
    public void Loading_another_scene_keeps_the_objects_kept_on_load()
    {
        _folder.Write("scenes/first.scene.json", """{ "objects": [ { "name": "Keeper" }, { "name": "Gone" } ] }""")
            .Write("scenes/second.scene.json", """{ "objects": [ { "name": "Fresh" } ] }""");
        var library = _folder.Library();
        ContentScenes.Load(_host.Engine, library, "scenes/first.scene.json");
        var keeper = _host.Scene.Roots[0];
        var gone = _host.Scene.Roots[1];
        // Marked between the two loads, so the second load finds one root to keep and one to
        // destroy.
        GameObject.DontDestroyOnLoad(keeper);

        var problems = ContentScenes.Load(_host.Engine, library, "scenes/second.scene.json");

        Assert.Empty(problems);
        // A kept root stays ahead of the roots that the new scene adds.
        Assert.Equal(["Keeper", "Fresh"], _host.Scene.Roots.Select(r => r.Name));
        Assert.Same(keeper, _host.Scene.Roots[0]);
        Assert.True(gone.IsDestroyed);
    }
}
