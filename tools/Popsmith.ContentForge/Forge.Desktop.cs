/*
 * Builds the scene JSON for the pause overlay, the settings panel and the object that holds the
 * desktop key controls. DesktopScreens puts the two overlays together with Overlay, fills the
 * settings with Row and one control each, then appends the component that drives each overlay.
 * Everything is wired by string ids, and a control's inner parts take ids derived from its own, so
 * each control needs an id that is unique in the scene. DesktopControls comes last and refers to
 * both overlays as well as to the menu, result and collection screens.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Popsmith.ContentForge.Json;

namespace Popsmith.ContentForge;

/// <summary>The desktop player's screens: the pause, the settings panel and the keys that drive them.</summary>
internal sealed partial class Forge
{
    /// <summary>
    /// The last two digits are the opacity: B3 is 179 of 255, about 70 percent, so the screen below
    /// is dimmed but still seen.
    /// </summary>
    private const string Veil = "#2E2440B3";

    // Opaque, unlike the result panels: the settings open over the pause, whose words would show through.
    private const string OverlayPanel = "#F5F4F7FF";
    private const string SwitchTrack = "#E6DDEEFF";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The round speaker switch: waves while sound is on, a cross while off.</summary>
    private static JsonObject SpeakerSwitch(string id, Vector2 anchor, Vector2 position, float size, string? caption)
    {
        // Both icons lie on the same spot and only "On" starts active. They take 0.7 of the
        // switch's size, so a switch of 110 has icons of 77, clear of its round edge.
        var children = new List<JsonObject>
        {
            Obj("On", id: id + "_on", layer: "UI", components: [Rect(Centre, Vector2.Zero, new Vector2(size * 0.7f)), SpeakerIcon("textures/speaker_on.png")]),
            Obj("Off", id: id + "_off", layer: "UI", active: false, components: [Rect(Centre, Vector2.Zero, new Vector2(size * 0.7f)), SpeakerIcon("textures/speaker_off.png")]),
        };
        // The caption hangs below the switch. In the settings it is null, because the row already
        // has a caption of its own.
        if (caption is not null)
        {
            children.Add(Label("Caption", caption, new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(200f, 60f), 40f));
        }

        // A corner radius of half the size makes the square a circle. SoundSwitch gets both icon
        // objects, while the Toggle knows only the "On" image as its graphic.
        return Obj("Sound", id: id, layer: "UI", components:
        [
            Rect(anchor, position, new Vector2(size, size)),
            ImageComp("#FFFFFFF2", size * 0.5f),
            Comp("Toggle", new JsonObject { ["TargetGraphic"] = Ref(id, "Image"), ["Graphic"] = Ref(id + "_on", "Image") }),
            Comp(nameof(SoundSwitch), new JsonObject { [nameof(SoundSwitch._toggle)] = Ref(id, "Toggle"), [nameof(SoundSwitch._onIcon)] = Ref(id + "_on"), [nameof(SoundSwitch._offIcon)] = Ref(id + "_off") }),
        ], children: children);
    }

    /// <summary>
    /// The icon lets presses through to the round image behind it, which is the Toggle's target.
    /// </summary>
    private static JsonObject SpeakerIcon(string texture) =>
        Comp("Image", new JsonObject { ["Color"] = Palette.Ink, ["Texture"] = Asset(texture), ["RaycastTarget"] = false });

    /// <summary>
    /// The radii are half the heights, 45 of 90 and 35 of 70, giving a pill and a round knob. The
    /// knob is anchored to the right edge and set 45 in, so its own half of 35 leaves a margin of
    /// 10, the same as above and below it.
    /// </summary>
    private static JsonObject Switch(string id, Vector2 position) => Obj("Switch", id: id, layer: "UI", components:
    [
        Rect(Centre, position, new Vector2(170f, 90f)),
        ImageComp(SwitchTrack, 45f),
        Comp("Toggle", new JsonObject { ["TargetGraphic"] = Ref(id, "Image"), ["Graphic"] = Ref(id + "_knob", "Image") }),
    ], children:
    [
        Obj("Knob", id: id + "_knob", layer: "UI", components: [Rect(new Vector2(1f, 0.5f), new Vector2(-45f, 0f), new Vector2(70f, 70f)), ImageComp(Palette.ButtonGreen, 35f, raycast: false)]),
    ]);

    /// <summary>
    /// The caption takes the left half of the row, from -380 to -20 about the centre, so a control
    /// has to stay between 0 and 380. The caption also names the row's object.
    /// </summary>
    private static JsonObject Row(string caption, float y, JsonObject control) => Obj(caption, layer: "UI", components: [Rect(Centre, new Vector2(0f, y), new Vector2(760f, 120f))], children:
    [
        Label("Caption", caption, Centre, new Vector2(-200f, 0f), new Vector2(360f, 100f), 60f),
        control,
    ]);

    /// <summary>
    /// The slider covers 0 to 340 in its row, just right of the caption. The fill ignores presses,
    /// so they reach the track behind it wherever the slider stands.
    /// </summary>
    private static JsonObject VolumeSlider() => Obj("Volume", id: "settings_volume", layer: "UI", components:
    [
        Rect(Centre, new Vector2(170f, 0f), new Vector2(340f, 56f)),
        Comp("Slider", new JsonObject { ["FillRect"] = Ref("settings_volume_fill", "RectTransform") }),
    ], children:
    [
        Obj("Back", layer: "UI", components: [Stretch(), ImageComp(SwitchTrack, 28f)]),
        Obj("Fill", id: "settings_volume_fill", layer: "UI", components: [Stretch(), ImageComp(Palette.ButtonGreen, 28f, raycast: false)]),
    ]);

    /// <summary>
    /// The panel follows the veil so that it is drawn over it and its buttons get their presses
    /// first. The root has only a Canvas here; the caller appends the component that drives the
    /// overlay.
    /// </summary>
    private static JsonObject Overlay(string name, string id, int sortOrder, Vector2 panelSize, IEnumerable<JsonObject> children) =>
        Obj(name, id: id, layer: "UI", components: [Comp("Canvas", new JsonObject { ["SortOrder"] = sortOrder })], children:
        [
            // The veil takes every press, so nothing under an open overlay can be touched.
            Obj("Veil", layer: "UI", components: [Stretch(), ImageComp(Veil, 0f)]),
            Obj("Panel", layer: "UI", components: [Rect(Centre, Vector2.Zero, panelSize), ImageComp(OverlayPanel, 70f)], children: children),
        ]);

    private static JsonArray DesktopScreens()
    {
        // The buttons are 140 high and 180 apart, which leaves gaps of 40.
        var pause = Overlay("Pause", "pause", 40, new Vector2(760f, 860f),
        [
            Label("Heading", "Paused", Centre, new Vector2(0f, 300f), new Vector2(700f, 140f), 96f),
            ButtonObj("PauseResume", "pause_resume", "RESUME", Centre, new Vector2(0f, 110f), new Vector2(520f, 140f), Palette.ButtonGreen, 64f),
            ButtonObj("PauseSettings", "pause_settings", "SETTINGS", Centre, new Vector2(0f, -70f), new Vector2(520f, 140f), Palette.Button, 64f),
            ButtonObj("PauseQuit", "pause_quit", "QUIT", Centre, new Vector2(0f, -250f), new Vector2(520f, 140f), Palette.Ink, 64f),
        ]);
        // Appended after Overlay has built the object, because this component refers to the
        // overlay's own canvas and buttons by id.
        pause["components"]!.AsArray().Add(Comp(nameof(PauseOverlay), new JsonObject
        {
            [nameof(PauseOverlay._canvas)] = Ref("pause", "Canvas"),
            [nameof(PauseOverlay._resume)] = Ref("pause_resume", "Button"),
            [nameof(PauseOverlay._settings)] = Ref("pause_settings", "Button"),
            [nameof(PauseOverlay._quit)] = Ref("pause_quit", "Button"),
            [nameof(PauseOverlay._settingsPanel)] = Ref("settings", nameof(SettingsPanel)),
        }));

        // Sort order 45 puts the settings above the pause at 40, from which they can be opened.
        // The rows are 120 high and 150 apart; one more at -340 would reach down to -400 and
        // overlap the back button, whose top is at -350, so a new row needs a taller panel or a
        // lower button.
        var settings = Overlay("Settings", "settings", 45, new Vector2(900f, 1180f),
        [
            Label("Heading", "Settings", Centre, new Vector2(0f, 440f), new Vector2(800f, 140f), 96f),
            Row("Sound", 260f, SpeakerSwitch("settings_sound", Centre, new Vector2(240f, 0f), 110f, caption: null)),
            Row("Volume", 110f, VolumeSlider()),
            Row("Haptics", -40f, Switch("settings_haptics", new Vector2(240f, 0f))),
            Row("Fullscreen", -190f, Switch("settings_fullscreen", new Vector2(240f, 0f))),
            ButtonObj("SettingsBack", "settings_back", "BACK", Centre, new Vector2(0f, -420f), new Vector2(460f, 140f), Palette.ButtonGreen, 64f),
        ]);
        // The sound row is absent here because its SoundSwitch holds its own toggle. The open
        // button belongs to the menu, not to this panel.
        settings["components"]!.AsArray().Add(Comp(nameof(SettingsPanel), new JsonObject
        {
            [nameof(SettingsPanel._canvas)] = Ref("settings", "Canvas"),
            [nameof(SettingsPanel._volume)] = Ref("settings_volume", "Slider"),
            [nameof(SettingsPanel._haptics)] = Ref("settings_haptics", "Toggle"),
            [nameof(SettingsPanel._fullscreen)] = Ref("settings_fullscreen", "Toggle"),
            [nameof(SettingsPanel._back)] = Ref("settings_back", "Button"),
            [nameof(SettingsPanel._openButton)] = Ref("menu_settings", "Button"),
        }));

        // This object has no layer or rectangle, as it draws nothing and only carries references.
        // Next and retry point at the win and lose buttons themselves.
        var keys = Obj("DesktopControls", components:
        [
            Comp(nameof(DesktopControls), new JsonObject
            {
                [nameof(DesktopControls._pause)] = Ref("pause", nameof(PauseOverlay)),
                [nameof(DesktopControls._settings)] = Ref("settings", nameof(SettingsPanel)),
                [nameof(DesktopControls._menu)] = Ref("window_menu", nameof(Window_Menu)),
                [nameof(DesktopControls._result)] = Ref("window_result", nameof(Window_Result)),
                [nameof(DesktopControls._nextButton)] = Ref("win_button", "Button"),
                [nameof(DesktopControls._retryButton)] = Ref("lose_button", "Button"),
                [nameof(DesktopControls._collection)] = Ref("collection", nameof(CollectionScreen)),
            }),
        ]);

        return [pause, settings, keys];
    }
}
