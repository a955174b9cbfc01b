/*
 * Builds the scene JSON for the toy collection as one tree: a root with the keeper, shapes and
 * screen components, and under it the studio, the showcase and the canvas. The parts find one
 * another through string ids passed to Ref, so an id and its references must change together.
 * Component fields are named with nameof where the game's class is at hand, which makes a renamed
 * field a build error, while ids and the method names given to OnClick are plain strings that the
 * compiler does not check. The studio, the showcase and ToyShapes share ShelfLayer.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Popsmith.ContentForge.Json;

namespace Popsmith.ContentForge;

/// <summary>
/// The collection of the toys the player made: the keeper that stores each won level's toy, the shelf
/// screen opened from the menu, the studio that photographs thumbnails and the stage of the large view.
/// The studio and the stage stand far from the table, on a layer of their own.
/// </summary>
internal sealed partial class Forge
{
    /// <summary>
    /// ToyShapes gets this layer as its own, and both cameras and the raycaster get a mask made
    /// from it. If one of them used another layer, the toys would drop out of the picture or could
    /// not be pressed.
    /// </summary>
    private const string ShelfLayer = "Shelf";

    // Thumbnails show the toy as the popping stage does: tipped back 62 degrees, the camera 7 toy-units up
    // its face's normal, looking down at the same angle.
    private static readonly Vector3 ToyEuler = new(62f, 0f, 0f);
    /// <summary>
    /// This is the distance 7 split along the tipped normal: 7 × sin 62° = 6.18 up and 7 × cos 62°
    /// = 3.29 back. A new angle in ToyEuler, which also turns the studio camera, needs both numbers
    /// worked out again.
    /// </summary>
    private static readonly Vector3 ViewerPosition = new(0f, 6.18f, -3.29f);

    // The large view stands the toy nearly upright, its face to the light, and looks at it straight on. The
    // toy's own turn-over (a half turn and a 30 degree tilt) then brings its back round at the same slant,
    // so both sides show alike; tipped back as in the popping stage, the turned toy would show its edge.
    private static readonly Vector3 StandingEuler = new(-15f, 180f, 0f);
    /// <summary>
    /// The camera stands 7 units out along +z, and its half turn in StandingViewerEuler points it
    /// back at the turntable. Moving it to the other side means changing both values.
    /// </summary>
    private static readonly Vector3 StandingViewerPosition = new(0f, 0f, 7f);
    private static readonly Vector3 StandingViewerEuler = new(0f, 180f, 0f);

    /// <summary>
    /// Builds a new array on each call, in the order of Toys. A JSON node can have only one parent,
    /// so a shared array could not be placed in the scene twice.
    /// </summary>
    private static JsonArray ToyTemplates()
    {
        var templates = new JsonArray();
        foreach (var toy in Toys)
        {
            templates.Add(Template($"templates/toys/{ToyName(toy)}.template.json"));
        }

        return templates;
    }

    /// <summary>Adds a listener to a button object's click, after its own click sound.</summary>
    private static JsonObject OnClick(JsonObject button, string targetId, string component, string method)
    {
        // Changes the button in place and returns the same object, so that calls can be nested
        // inside a child list. The Button component must already have an events.OnClick array; an
        // object with no Button component comes back unchanged, without an error.
        foreach (var node in button["components"]!.AsArray())
        {
            if (node!["type"]!.GetValue<string>() == "Button")
            {
                node["events"]!["OnClick"]!.AsArray().Add(new JsonObject { ["ref"] = "#" + targetId, ["component"] = component, ["method"] = method });
            }
        }

        return button;
    }

    /// <summary>
    /// ToyKeeper, ToyShapes and CollectionScreen sit on one object, so the id "collection" serves
    /// for the shapes used by the studio and the showcase as well as for the back buttons' clicks.
    /// </summary>
    private static JsonObject Collection() => Obj("Collection", id: "collection", components:
    [
        Comp(nameof(ToyKeeper)),
        Comp(nameof(ToyShapes), new JsonObject { [nameof(ToyShapes._toys)] = ToyTemplates(), [nameof(ToyShapes._layer)] = SceneLayers[ShelfLayer] }),
        Comp(nameof(CollectionScreen), new JsonObject
        {
            [nameof(CollectionScreen._canvas)] = Ref("collection_canvas", "Canvas"),
            [nameof(CollectionScreen._shelf)] = Ref("shelf"),
            [nameof(CollectionScreen._viewport)] = Ref("shelf_viewport", "RectTransform"),
            [nameof(CollectionScreen._cellTemplate)] = Ref("shelf_cell", nameof(ShelfCell)),
            [nameof(CollectionScreen._studio)] = Ref("studio", nameof(ThumbnailStudio)),
            [nameof(CollectionScreen._showcase)] = Ref("showcase", nameof(ToyShowcase)),
            [nameof(CollectionScreen._countText)] = Ref("shelf_count", "Text"),
            [nameof(CollectionScreen._empty)] = Ref("shelf_empty"),
            [nameof(CollectionScreen._levelCamera)] = Ref("gameplay_camera", "Camera"),
        }),
    ], children:
    [
        Studio(),
        Showcase(),
        CollectionCanvas(),
    ]);

    /// <summary>
    /// The position and turn are relative to the parent, so a viewer moves along with its studio or
    /// stage.
    /// </summary>
    private static JsonObject Viewer(string id, Vector3 position, Vector3 euler, params JsonObject[] components) =>
        Obj("Camera", id: id, position: position, euler: euler, components: components);

    /// <summary>
    /// The studio stands at x = 2000 and the showcase at x = 1000. Both cameras look at the same
    /// layer, but their far clip is 40, so neither can see the other's toy across the 1000 units
    /// between them. At distance 7, the 24 degree angle spans 2 × 7 × tan 12°, about 3 units, which
    /// a toy has to fit within to be photographed whole.
    /// </summary>
    private static JsonObject Studio() => Obj("Studio", id: "studio", position: new Vector3(2000f, 0f, 0f), components:
    [
        Comp(nameof(ThumbnailStudio), new JsonObject
        {
            [nameof(ThumbnailStudio._camera)] = Ref("studio_camera", "Camera"),
            [nameof(ThumbnailStudio._stand)] = Ref("studio_stand", "Transform"),
            [nameof(ThumbnailStudio._shapes)] = Ref("collection", nameof(ToyShapes)),
            [nameof(ThumbnailStudio._size)] = 192,
            [nameof(ThumbnailStudio._toyEuler)] = V(ToyEuler),
        }),
    ], children:
    [
        Obj("Stand", id: "studio_stand"),
        Viewer("studio_camera", ViewerPosition, ToyEuler, Comp("Camera", new JsonObject
        {
            // Unlit: a thumbnail is a small swatch of the toy's poured colours, true on both renderers.
            ["_fieldOfView"] = 24f, ["_nearClip"] = 0.5f, ["_farClip"] = 40f, ["_backgroundColor"] = "#FFFFFFFF",
            ["_cullingMask"] = Mask(ShelfLayer), ["_renderUnlit"] = true,
        }, enabled: false)),
    ]);

    /// <summary>
    /// The raycaster sits on the camera's own object and has the same layer mask, so presses are
    /// tested against what this camera shows; triggers are left out. The 40 degree angle spans
    /// about 5.1 units at distance 7, more room than the studio's view gives. The view, title and
    /// saved texts it refers to live in the canvas tree and are reached by id.
    /// </summary>
    private static JsonObject Showcase() => Obj("Showcase", id: "showcase", position: new Vector3(1000f, 0f, 0f), components:
    [
        Comp(nameof(ToyShowcase), new JsonObject
        {
            [nameof(ToyShowcase._camera)] = Ref("showcase_camera", "Camera"),
            [nameof(ToyShowcase._turntable)] = Ref("showcase_turntable", "Transform"),
            [nameof(ToyShowcase._shapes)] = Ref("collection", nameof(ToyShapes)),
            [nameof(ToyShowcase._view)] = Ref("large_view"),
            [nameof(ToyShowcase._title)] = Ref("large_title", "Text"),
            [nameof(ToyShowcase._saved)] = Ref("large_saved", "Text"),
            [nameof(ToyShowcase._toyEuler)] = V(StandingEuler),
        }),
    ], children:
    [
        Obj("Turntable", id: "showcase_turntable"),
        Viewer("showcase_camera", StandingViewerPosition, StandingViewerEuler, Comp("Camera", new JsonObject
        {
            ["_fieldOfView"] = 40f, ["_nearClip"] = 0.5f, ["_farClip"] = 40f, ["_backgroundColor"] = Palette.Backgrounds[4],
            ["_depth"] = 5f, ["_cullingMask"] = Mask(ShelfLayer),
        }, enabled: false), Comp("PhysicsRaycaster", new JsonObject { ["EventMask"] = Mask(ShelfLayer), ["HitTriggers"] = false })),
    ]);

    /// <summary>
    /// The anchors span the parent's full width, so a width of 0 means exactly as wide as the
    /// parent. The pivot lies on the same edge as the anchors, so the height grows inwards from
    /// that edge: a top bar of 360 covers the uppermost 360 units.
    /// </summary>
    private static JsonObject Bar(string name, bool top, float height, string color, IEnumerable<JsonObject> children) => Obj(name, layer: "UI", components:
    [
        Rect(new Vector2(0f, top ? 1f : 0f), Vector2.Zero, new Vector2(0f, height), anchorMax: new Vector2(1f, top ? 1f : 0f), pivot: new Vector2(0.5f, top ? 1f : 0f)),
        ImageComp(color, 0f),
    ], children: children);

    /// <summary>
    /// Sizes are in canvas units. The large view and the cell template start inactive, and the
    /// shelf's "no toys yet" message does too.
    /// </summary>
    private static JsonObject CollectionCanvas()
    {
        var topLeft = new Vector2(0f, 1f);
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);
        var backdrop = Palette.Backgrounds[4];

        // The viewport fills exactly the space between the bars. Its size is the parent's less 80
        // by 400, which leaves 40 at each side and 200 at top and bottom; the shift of -160 turns
        // those 200s into 360 at the top and 40 at the bottom, the heights of Header and Footer.
        // Changing a bar's height means working out both the shift and the size again.
        var shelf = Obj("Shelf", id: "shelf", layer: "UI", components: [Stretch()], children:
        [
            Obj("Backdrop", layer: "UI", components: [Stretch(), ImageComp(backdrop, 0f)]),
            Obj("Viewport", id: "shelf_viewport", layer: "UI", components:
            [
                Rect(Vector2.Zero, new Vector2(0f, -160f), new Vector2(-80f, -400f), anchorMax: Vector2.One),
            ]),
            Obj("Empty", id: "shelf_empty", layer: "UI", active: false, components: [Stretch()], children:
            [
                Label("Text", "no toys yet", centre, new Vector2(0f, 60f), new Vector2(900f, 100f), 72f),
                Label("Hint", "win a level and its toy is kept here", centre, new Vector2(0f, -40f), new Vector2(1000f, 80f), 44f, "#8A7A9BFF"),
            ]),

            // Drawn after the viewport, so cells scrolled past the edges slip under the bars.
            Bar("Header", top: true, 360f, backdrop, children:
            [
                OnClick(ButtonObj("Back", "shelf_back", "back", topLeft, new Vector2(140f, -90f), new Vector2(200f, 100f), Palette.Button, 48f), "collection", "CollectionScreen", "Close"),
                Label("Title", "collection", top, new Vector2(0f, -185f), new Vector2(900f, 140f), 110f),
                Label("Count", "0 toys", top, new Vector2(0f, -290f), new Vector2(600f, 70f), 50f, "#8A7A9BFF", id: "shelf_count"),
            ]),
            Bar("Footer", top: false, 40f, backdrop, children: []),
        ]);

        // The bars are white at about 70 percent opacity (B3 is 179 of 255), so the toy behind
        // them stays visible. In the bottom bar the hint, the button and the saved line sit at
        // 255, 150 and 45, which are 105 apart and fit the height of 330. The saved line starts
        // empty and wraps, since its text can be long.
        var large = Obj("LargeView", id: "large_view", layer: "UI", active: false, components: [Stretch()], children:
        [
            Bar("TopBar", top: true, 300f, "#FFFFFFB3", children:
            [
                OnClick(ButtonObj("Back", "large_back", "back", topLeft, new Vector2(140f, -90f), new Vector2(200f, 100f), Palette.Button, 48f), "collection", "CollectionScreen", "BackToShelf"),
                Label("Title", "LEVEL 1", top, new Vector2(0f, -210f), new Vector2(900f, 100f), 64f, id: "large_title"),
            ]),
            Bar("BottomBar", top: false, 330f, "#FFFFFFB3", children:
            [
                Label("Hint", "pop it! all down and it turns over", bottom, new Vector2(0f, 255f), new Vector2(1000f, 70f), 44f, "#8A7A9BFF"),
                OnClick(ButtonObj("Save", "large_save", "save picture", bottom, new Vector2(0f, 150f), new Vector2(480f, 120f), Palette.ButtonGreen, 56f), "showcase", "ToyShowcase", "SavePicture"),
                Obj("Saved", layer: "UI", components:
                [
                    Rect(bottom, new Vector2(0f, 45f), new Vector2(1040f, 70f)),
                    Comp("Text", new JsonObject { ["Value"] = "", ["FontSize"] = 30f, ["Color"] = Palette.Ink, ["RaycastTarget"] = false, ["Wrap"] = true }),
                ], id: "large_saved"),
            ]),
        ]);

        // The template for one shelf cell, 300 by 410, anchored and pivoted at the top left so
        // that positions count from that corner. The thumbnail is the cell less 24 by 134, a
        // square of 276, and its shift of 55 leaves 12 above and 122 below. The date takes 14 to
        // 58 and the level 58 to 110 in that lower strip, so a taller text line would run into its
        // neighbour.
        var cell = Obj("Cell", id: "shelf_cell", layer: "UI", active: false, components:
        [
            Rect(topLeft, Vector2.Zero, new Vector2(300f, 410f), anchorMax: topLeft, pivot: topLeft),
            ImageComp(Palette.Panel, 40f, raycast: false),
            Comp(nameof(ShelfCell), new JsonObject
            {
                [nameof(ShelfCell._thumbnail)] = Ref("shelf_cell_thumb", "Image"),
                [nameof(ShelfCell._level)] = Ref("shelf_cell_level", "Text"),
                [nameof(ShelfCell._date)] = Ref("shelf_cell_date", "Text"),
            }),
        ], children:
        [
            Obj("Thumbnail", id: "shelf_cell_thumb", layer: "UI", components:
            [
                Rect(Vector2.Zero, new Vector2(0f, 55f), new Vector2(-24f, -134f), anchorMax: Vector2.One),
                Comp("Image", new JsonObject { ["Color"] = "#FFFFFFFF", ["CornerRadius"] = 28f, ["RaycastTarget"] = false }),
            ]),
            Obj("Level", id: "shelf_cell_level", layer: "UI", components:
            [
                Rect(Vector2.Zero, new Vector2(0f, 58f), new Vector2(0f, 52f), anchorMax: new Vector2(1f, 0f), pivot: new Vector2(0.5f, 0f)),
                Comp("Text", new JsonObject { ["Value"] = "LEVEL 1", ["FontSize"] = 44f, ["Color"] = Palette.Ink, ["RaycastTarget"] = false, ["Wrap"] = false }),
            ]),
            Obj("Date", id: "shelf_cell_date", layer: "UI", components:
            [
                Rect(Vector2.Zero, new Vector2(0f, 14f), new Vector2(0f, 44f), anchorMax: new Vector2(1f, 0f), pivot: new Vector2(0.5f, 0f)),
                Comp("Text", new JsonObject { ["Value"] = "", ["FontSize"] = 34f, ["Color"] = "#8A7A9BFF", ["RaycastTarget"] = false, ["Wrap"] = false }),
            ]),
        ]);

        // Later children are drawn over earlier ones, so the large view has to follow the shelf to
        // cover it. The canvas component starts disabled, which keeps the active shelf from
        // showing until the canvas is turned on.
        return Obj("CollectionCanvas", id: "collection_canvas", layer: "UI", components:
        [
            Comp("Canvas", new JsonObject { ["SortOrder"] = 40 }, enabled: false),
        ], children: [shelf, large, cell]);
    }
}
