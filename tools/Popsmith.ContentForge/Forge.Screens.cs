/*
 * Builds the UI part of a scene as a tree of JSON objects, where nothing is shown or run and the
 * result is plain data. Small helpers produce the component nodes, Label, ButtonObj and Window
 * combine them into objects, and Screens and ProgressBar return the two finished subtrees.
 * Components find one another through string ids passed to Ref, so an id given to an object and
 * the id in each Ref to it must change together, and the compiler checks neither. Field names
 * written with nameof do follow a rename. Each helper call makes fresh nodes, which matters
 * because a System.Text.Json node can have only one parent.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Popsmith.ContentForge.Json;

namespace Popsmith.ContentForge;

/// <summary>The three screens and the progress bar, laid out on the 1080x1920 reference canvas.</summary>
internal sealed partial class Forge
{
    /// <summary>
    /// Leaving out anchorMax puts both anchors on the same point, so size is the actual width and
    /// height. With anchors apart, size is added to the span between them instead. Positions are
    /// offsets from the anchor with y pointing up, so something hung from the top edge needs a
    /// negative y.
    /// </summary>
    private static JsonObject Rect(Vector2 anchor, Vector2 position, Vector2 size, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var fields = new JsonObject
        {
            ["AnchorMin"] = V2(anchor.X, anchor.Y),
            ["AnchorMax"] = V2((anchorMax ?? anchor).X, (anchorMax ?? anchor).Y),
            ["AnchoredPosition"] = V2(position.X, position.Y),
            ["SizeDelta"] = V2(size.X, size.Y),
        };
        // Pivot is written only when given; otherwise the key is absent from the JSON and the
        // component keeps its own default.
        if (pivot is { } p)
        {
            fields["Pivot"] = V2(p.X, p.Y);
        }

        return Comp("RectTransform", fields);
    }

    /// <summary>
    /// Anchors at (0,0) and (1,1) with zero offset and zero size delta make the rectangle equal to
    /// its parent's, so it follows whenever the parent's size is edited.
    /// </summary>
    private static JsonObject Stretch() => Rect(Vector2.Zero, Vector2.Zero, Vector2.Zero, anchorMax: Vector2.One);

    /// <summary>
    /// Raycasts are off so that text lying over a button or panel does not swallow the press.
    /// Wrapping is off too, so a longer text needs a wider size or a smaller font. Pass an id only
    /// when another component has to Ref the label.
    /// </summary>
    private static JsonObject Label(string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, string color = Palette.Ink, string? id = null) => Obj(
        name,
        id: id,
        layer: "UI",
        components:
        [
            Rect(anchor, position, size),
            Comp("Text", new JsonObject { ["Value"] = text, ["FontSize"] = fontSize, ["Color"] = color, ["RaycastTarget"] = false, ["Wrap"] = false }),
        ]);

    /// <summary>
    /// Raycasts default to on because a button needs its image to receive the press; purely
    /// decorative images must pass false or they block what lies beneath them.
    /// </summary>
    private static JsonObject ImageComp(string color, float radius, bool raycast = true) =>
        Comp("Image", new JsonObject { ["Color"] = color, ["CornerRadius"] = radius, ["RaycastTarget"] = raycast });

    /// <summary>
    /// The id is required, since ClickingButton uses it to point back at the Image and AudioSource
    /// on this same object; removing either component leaves a dangling reference. The corner
    /// radius is half the height, which gives fully rounded ends: a 440 by 120 button gets a radius
    /// of 60. The caption is a stretched child, so it resizes with the button.
    /// </summary>
    private static JsonObject ButtonObj(string name, string id, string caption, Vector2 anchor, Vector2 position, Vector2 size, string color, float fontSize) => Obj(
        name,
        id: id,
        layer: "UI",
        components:
        [
            Rect(anchor, position, size),
            ImageComp(color, size.Y * 0.5f),
            ClickingButton(id),
            Comp("AudioSource", new JsonObject { ["_clip"] = Asset("sounds/click.json"), ["_playOnAwake"] = false, ["_volume"] = 0.5f }),
            Comp("CaptionRoom"),
        ],
        children:
        [
            Obj("Caption", layer: "UI", components:
            [
                Stretch(),
                Comp("Text", new JsonObject { ["Value"] = caption, ["FontSize"] = fontSize, ["Color"] = "#FFFFFFFF", ["RaycastTarget"] = false, ["Wrap"] = false }),
            ]),
        ]);

    /// <summary>A gentle breathing of the "tap to start" hint: up, down, and again every 1.5 s.</summary>
    private static JsonObject Pulse()
    {
        // Scales x and y alike and leaves z at 1.
        JsonObject Step(string type, float scale, float duration, float delay) => new()
        {
            [nameof(Animations.animType)] = type,
            [nameof(Animations.Ease)] = "InOutSine",
            [nameof(Animations.changeVector)] = V(scale, scale, 1f),
            [nameof(Animations.duration)] = duration,
            [nameof(Animations.delay)] = delay,
        };

        return Comp(nameof(TweenAppendSequence), new JsonObject
        {
            [nameof(TweenAppendSequence._useDefaultClickAnim)] = false,
            [nameof(TweenAppendSequence.hasScale)] = true,
            [nameof(TweenAppendSequence._animationsSequence)] = new JsonArray
            {
                new JsonObject
                {
                    // All three steps sit in one simultaneous group, so only their delays put them
                    // in order: growing runs from 0 to 0.45, shrinking from 0.45 to 0.9, and the
                    // restart step from 0.9 to 1.5. When changing a duration, shift the later
                    // delays by the same amount or the steps will overlap.
                    [nameof(AnimationsSimultanious.animationsSimultanious)] = new JsonArray { Step("scale", 1.08f, 0.45f, 0f), Step("scale", 1f, 0.45f, 0.45f), Step("restartAnim", 1f, 0.6f, 0.9f) },
                },
            },
        });
    }

    /// <summary>A button that clicks softly: its own audio source plays the click sound on every press.</summary>
    private static JsonObject ClickingButton(string id)
    {
        var button = Comp("Button", new JsonObject { ["TargetGraphic"] = Ref(id, "Image") });
        // The events object sits beside the component's fields, not among them, so it is added
        // once Comp has returned the node.
        button["events"] = new JsonObject
        {
            ["OnClick"] = new JsonArray { new JsonObject { ["ref"] = "#" + id, ["component"] = "AudioSource", ["method"] = "Play" } },
        };
        return button;
    }

    /// <summary>
    /// Produces a canvas object carrying the window component, with the window's canvas field
    /// pointing at its own Canvas through id. Extra components follow those two. A higher sortOrder
    /// draws in front.
    /// </summary>
    private static JsonObject Window(string name, string id, string windowClass, string window, string state, int sortOrder, JsonObject? extraFields, IEnumerable<JsonObject> children, IEnumerable<JsonObject>? extraComponents = null)
    {
        var fields = new JsonObject { [nameof(WindowBase.windowCanvas)] = Ref(id, "Canvas"), [nameof(WindowBase.state)] = state, [nameof(WindowBase.window)] = window };
        if (extraFields is not null)
        {
            // Extra fields are written last, so one with the same key replaces a common field set
            // above.
            foreach (var (key, value) in extraFields)
            {
                // The clone is needed because the value already belongs to extraFields, and
                // assigning a node that has a parent throws. A JSON null among the extra fields
                // would fail here.
                fields[key] = value!.DeepClone();
            }
        }

        List<JsonObject> components = [Comp("Canvas", new JsonObject { ["SortOrder"] = sortOrder }), Comp(windowClass, fields)];
        components.AddRange(extraComponents ?? []);
        return Obj(name, id: id, layer: "UI", components: [.. components], children: children);
    }

    /// <summary>
    /// The sort orders stack gameplay at 10, the menu at 20 and the result at 30, leaving room for
    /// the progress bar's canvas at 15. Only gameplay is written as enabled.
    /// </summary>
    private static JsonObject Screens()
    {
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);

        // The veil, title, subtitle and hint all ignore raycasts, so a tap on them is not caught
        // by decoration; the buttons keep theirs. The sound field relies on the speaker switch
        // below being created with the id sound_toggle.
        var menu = Window("Window_Menu", "window_menu", nameof(Window_Menu), "Menu", "disabled", 20,
            new JsonObject { [nameof(Window_Menu._hideByTap)] = true, [nameof(Window_Menu._sound)] = Ref("sound_toggle", "Toggle") },
            [
                Obj("Veil", layer: "UI", components: [Stretch(), ImageComp("#FFFFFF26", 0f, raycast: false)]),
                Label("Title", "Popsmith", top, new Vector2(0f, -330f), new Vector2(1000f, 220f), 170f),
                Label("Subtitle", "make it, press it, pop it", top, new Vector2(0f, -480f), new Vector2(1000f, 90f), 56f, Palette.InkSoft),
                Obj("Hint", layer: "UI", components: [Rect(bottom, new Vector2(0f, 430f), new Vector2(640f, 130f)), ImageComp("#FFFFFFD9", 65f, raycast: false), Pulse()], children:
                [
                    Obj("Caption", layer: "UI", components:
                    [
                        Stretch(),
                        Comp("Text", new JsonObject { ["Value"] = "tap to start", ["FontSize"] = 62f, ["Color"] = Palette.Ink, ["RaycastTarget"] = false, ["Wrap"] = false }),
                    ]),
                ]),
                OnClick(ButtonObj("Collection", "collection_button", "collection", bottom, new Vector2(0f, 220f), new Vector2(440f, 120f), Palette.Button, 56f), "collection", "CollectionScreen", "Open"),
                SpeakerSwitch("sound_toggle", new Vector2(0f, 1f), new Vector2(110f, -110f), 130f, caption: "sound"),
                ButtonObj("MenuSettings", "menu_settings", "settings", new Vector2(1f, 1f), new Vector2(-150f, -110f), new Vector2(260f, 110f), Palette.Button, 48f),
            ]);

        // The badge and the level label are separate siblings with identical anchor, position and
        // size, so move or resize both together. The two debug buttons are referenced twice, by
        // the window's fields and by the DeveloperButtons list, and a renamed id must be updated
        // in both.
        var gameplay = Window("Window_Gameplay", "window_gameplay", nameof(Window_Gameplay), "Gameplay", "enabled", 10,
            new JsonObject
            {
                [nameof(Window_Gameplay.debugWinLevel)] = Ref("debug_win", "Button"),
                [nameof(Window_Gameplay.debugLoseLevel)] = Ref("debug_lose", "Button"),
                [nameof(Window_Gameplay._levelText)] = Ref("level_label", "Text"),
            },
            [
                Obj("LevelBadge", layer: "UI", components: [Rect(top, new Vector2(0f, -120f), new Vector2(420f, 120f)), ImageComp("#FFFFFFCC", 60f, raycast: false)]),
                Label("LevelLabel", "LEVEL 1", top, new Vector2(0f, -120f), new Vector2(420f, 120f), 72f, id: "level_label"),
                ButtonObj("DebugWin", "debug_win", "win", new Vector2(0f, 0f), new Vector2(90f, 60f), new Vector2(120f, 64f), Palette.ButtonGreen, 30f),
                ButtonObj("DebugLose", "debug_lose", "lose", new Vector2(1f, 0f), new Vector2(-90f, 60f), new Vector2(120f, 64f), Palette.Button, 30f),
            ],
            [Comp(nameof(DeveloperButtons), new JsonObject { [nameof(DeveloperButtons._buttons)] = new JsonArray { Ref("debug_win", "Button"), Ref("debug_lose", "Button") } })]);

        // The win holder starts active and the lose holder inactive, with their headings and
        // buttons at the same coordinates, so only one should be active at a time. Score and
        // Summary sit outside both holders and therefore serve either outcome. Vertical room is
        // tight: with centred pivots the summary spans -404 to -460 and the button starts at -485,
        // inside a panel running from -140 to -700.
        var result = Window("Window_Result", "window_result", nameof(Window_Result), "Result", "disabled", 30,
            new JsonObject
            {
                [nameof(Window_Result.hideGameplay)] = false,
                [nameof(Window_Result._winHolder)] = Ref("win_holder"),
                [nameof(Window_Result._winButton)] = Ref("win_button", "Button"),
                [nameof(Window_Result._loseHolder)] = Ref("lose_holder"),
                [nameof(Window_Result._loseButton)] = Ref("lose_button", "Button"),
                [nameof(Window_Result._scoreTextHolder)] = Ref("score_label", "Text"),
                // The place is all the score line carries, so its prefix says so.
                [nameof(Window_Result._scoreText)] = "Place",
                [nameof(Window_Result.winParticles)] = new JsonArray { Ref("win_confetti", "ParticleSystem") },
                [nameof(Window_Result.loseParticles)] = new JsonArray { Ref("lose_drizzle", "ParticleSystem") },
            },
            [
                Obj("Panel", layer: "UI", components: [Rect(centre, new Vector2(0f, -420f), new Vector2(860f, 560f)), ImageComp(Palette.Panel, 70f)]),
                Obj("Win", id: "win_holder", layer: "UI", components: [Stretch()], children:
                [
                    Label("Heading", "Well popped!", centre, new Vector2(0f, -270f), new Vector2(820f, 140f), 96f),
                    ButtonObj("WinButton", "win_button", "NEXT", centre, new Vector2(0f, -560f), new Vector2(460f, 150f), Palette.ButtonGreen, 70f),
                ]),
                Obj("Lose", id: "lose_holder", layer: "UI", active: false, components: [Stretch()], children:
                [
                    Label("Heading", "So close!", centre, new Vector2(0f, -270f), new Vector2(820f, 140f), 96f),
                    ButtonObj("LoseButton", "lose_button", "RETRY", centre, new Vector2(0f, -560f), new Vector2(460f, 150f), Palette.Button, 70f),
                ]),
                Label("Score", "Place 1", centre, new Vector2(0f, -365f), new Vector2(600f, 70f), 52f, Palette.InkSoft, id: "score_label"),
                Label("Summary", "", centre, new Vector2(0f, -432f), new Vector2(820f, 56f), 40f, Palette.InkSoft, id: "summary_label"),
            ],
            [Comp(nameof(ResultSummary), new JsonObject { [nameof(ResultSummary._canvas)] = Ref("window_result", "Canvas"), [nameof(ResultSummary._line)] = Ref("summary_label", "Text") })]);

        // A window has to appear twice, as a child and as a Ref in the manager's list. Each Ref
        // names the window's class as the component, so it must match the class passed to Window.
        return Obj("Screens", components:
        [
            Comp(nameof(WindowManager), new JsonObject { [nameof(WindowManager._windows)] = new JsonArray { Ref("window_menu", nameof(Window_Menu)), Ref("window_gameplay", nameof(Window_Gameplay)), Ref("window_result", nameof(Window_Result)) } }),
        ], children: [gameplay, menu, result]);
    }

    /// <summary>
    /// Having its own canvas at 15 puts the bar over gameplay (10) but under the menu (20) and
    /// result (30). It starts fully transparent through the CanvasGroup alpha of 0, and it takes no
    /// input, as the slider is not interactable and raycasts are off. The slider drives the object
    /// with id progress_fill. The radius of 32 is half the bar's height of 64, so change them
    /// together to keep the ends round.
    /// </summary>
    private static JsonObject ProgressBar() => Obj("HUD", layer: "UI", components: [Comp("Canvas", new JsonObject { ["SortOrder"] = 15 })], children:
    [
        Obj("ProgressBar", id: "progress_bar", layer: "UI", components:
        [
            Rect(new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(720f, 64f)),
            Comp("Slider", new JsonObject { ["FillRect"] = Ref("progress_fill", "RectTransform"), ["Interactable"] = false }),
            Comp("CanvasGroup", new JsonObject { ["Alpha"] = 0f, ["BlocksRaycasts"] = false }),
            Comp(nameof(ProgressBarController)),
            Comp(nameof(ProgressBarReset)),
        ], children:
        [
            Obj("Back", layer: "UI", components: [Stretch(), ImageComp("#FFFFFFCC", 32f, raycast: false)]),
            Obj("Fill", id: "progress_fill", layer: "UI", components: [Stretch(), ImageComp(Palette.Button, 32f, raycast: false)]),
            Label("Percent", "0%", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 64f), 44f),
        ]),
    ]);
}
