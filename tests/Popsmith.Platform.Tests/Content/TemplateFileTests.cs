/*
 * Covers template files, which describe a tree of objects to copy, and asset files, which
 * templates and scenes refer to. A ContentLibrary obtained from the folder reads each file and
 * collects problems, so the tests check library.Problems as well as the result. Instantiating a
 * template must give each copy its own objects and internal references, while assets stay shared
 * between the copies. The constructor writes a bowl template and a lunch menu that refer to each
 * other, and individual tests add files of their own.
 */
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.Tests.Content;

public sealed class TemplateFileTests : IDisposable
{
    /// <summary>
    /// Paths in references start at the template's own root name, so "Bowl/Left" is the child Left
    /// of this root.
    /// </summary>
    private const string BowlTemplate = """
        {
          "name": "Bowl",
          "components": [
            { "type": "Bowl", "fields": { "_spinners": [ { "ref": "Bowl/Left" }, { "ref": "Bowl/Right" } ], "_menu": { "asset": "menus/lunch.json" } } }
          ],
          "children": [
            { "name": "Left", "components": [ { "type": "Spinner", "fields": { "_partner": { "ref": "Bowl/Right" }, "_speed": 3, "_scoops": [ { "flavour": "Sour" } ] } } ] },
            { "name": "Right", "components": [ { "type": "Spinner", "fields": { "_target": { "ref": "Bowl" } } } ] }
          ]
        }
        """;

    // The menu names the template that names the menu: a ring that must load once, not for ever.
    private const string LunchMenu = """
        {
          "type": "Menu",
          "fields": {
            "_pool": [ { "color": "#00FF00", "flavour": "Sweet" } ],
            "_next": { "asset": "menus/lunch.json" },
            "_dish": { "template": "templates/bowl.template.json" }
          }
        }
        """;

    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new(typeof(Spinner).Assembly);

    /// <summary>
    /// The files must be in place before a test asks the library for them, and both are needed
    /// because loading either one leads to the other.
    /// </summary>
    public TemplateFileTests() =>
        _folder.Write("templates/bowl.template.json", BowlTemplate).Write("menus/lunch.json", LunchMenu);

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_template_instantiated_twice_gives_two_trees_whose_references_point_into_their_own_copy()
    {
        var library = _folder.Library();
        var template = library.LoadTemplate("templates/bowl.template.json")!;
        Assert.Empty(library.Problems);
        // A loaded template is a pattern kept outside any scene; Instantiate makes the copies that
        // are used.
        Assert.Null(template.Scene);

        var first = GameObject.Instantiate(template);
        var second = GameObject.Instantiate(template);

        foreach (var copy in new[] { first, second })
        {
            var bowl = copy.GetComponent<Bowl>()!;
            var left = copy.Transform.GetChild(0).GameObject.GetComponent<Spinner>()!;
            var right = copy.Transform.GetChild(1).GameObject.GetComponent<Spinner>()!;
            // Left and Right are looked up inside this copy, so the check fails if a reference
            // still points into the template or into the other copy.
            Assert.Equal([left, right], bowl.Spinners);
            Assert.Same(right, left.Partner);
            Assert.Same(copy, right.Target);
            Assert.Equal(3f, left.Speed);
        }

        var firstLeft = first.Transform.GetChild(0).GameObject.GetComponent<Spinner>()!;
        var secondLeft = second.Transform.GetChild(0).GameObject.GetComponent<Spinner>()!;
        Assert.NotSame(firstLeft, secondLeft);
        // The scoops are plain records rather than components, yet they must be copied too, or a
        // change to one copy's list items would show in the other.
        Assert.NotSame(firstLeft.Scoops[0], secondLeft.Scoops[0]);
        Assert.NotSame(template.GetComponent<Bowl>()!.Spinners[0], firstLeft);
    }

    [Fact]
    public void Templates_and_assets_are_read_once_and_shared_by_every_reference()
    {
        var library = _folder.Library();
        var template = library.LoadTemplate("templates/bowl.template.json")!;
        // The template load has already pulled in this menu through "_menu", so this call must
        // return that same object and not read a second one.
        var menu = library.LoadAsset<Menu>("menus/lunch.json")!;

        Assert.Empty(library.Problems);
        Assert.Same(menu, template.GetComponent<Bowl>()!.Menu);
        // The menu names itself as its next one. The reference must resolve to the object being
        // loaded, which also keeps the load from recursing without end.
        Assert.Same(menu, menu.Next);
        Assert.Same(template, menu.Dish);
        // The file gives no name, so the asset takes its file name without folder and extension.
        Assert.Equal("lunch", menu.Name);
        Assert.Same(menu, GameObject.Instantiate(template).GetComponent<Bowl>()!.Menu);
        Assert.Equal(Flavour.Sweet, Assert.Single(menu.Pool).flavour);
    }

    [Fact]
    public void A_colour_gradient_in_an_asset_blends_between_its_keys_whatever_order_they_were_written_in()
    {
        // The pool holds one empty record because that list must not be empty. Both key lists are
        // written with time 1 first, to show that the order in the file does not matter.
        _folder.Write("menus/dusk.json", """
            { "type": "Menu", "fields": { "_pool": [ {} ], "_glow": {
                "_colorKeys": [ { "Color": "#0000FF", "Time": 1 }, { "Color": "#FF0000", "Time": 0 } ],
                "_alphaKeys": [ { "Alpha": 0, "Time": 1 }, { "Alpha": 1, "Time": 0 } ] } } }
            """);
        var library = _folder.Library();

        var glow = library.LoadAsset<Menu>("menus/dusk.json")!.Glow;

        Assert.Empty(library.Problems);
        // Halfway between opaque red at 0 and transparent blue at 1, each channel that changes is
        // at one half: red 0.5, blue 0.5, alpha 0.5.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), glow.Evaluate(0.5f));
        Assert.Equal(Color.Red, glow.Evaluate(0f));
    }

    [Fact]
    public void A_scene_refers_to_a_template_without_placing_it()
    {
        // The Spinner is there so that the Bowl's required list can refer to a component on its
        // own object.
        _folder.Write("scenes/main.scene.json", """
            { "objects": [ { "name": "Kitchen", "components": [
                { "type": "Spinner" },
                { "type": "Bowl", "fields": { "_spinners": [ { "ref": "Kitchen" } ], "_prefab": { "template": "templates/bowl.template.json" } } } ] } ] }
            """);
        var library = _folder.Library();

        Assert.Empty(ContentScenes.Load(_host.Engine, library, ContentScenes.MainScene));

        var kitchen = Assert.Single(_host.Scene.Roots);
        // Loading by path again returns the object that the scene's field already holds. The
        // single root above shows that the template was not placed in the scene.
        Assert.Same(library.LoadTemplate("templates/bowl.template.json"), kitchen.GetComponent<Bowl>()!.Prefab);
        Assert.Null(kitchen.GetComponent<Bowl>()!.Prefab!.Scene);
    }
}
