/*
 * Takes an animated button from JSON files to moving copies. Read writes a scene and two animation
 * files to a temporary folder and loads the scene through the content library; the test then
 * instantiates the loaded root twice, steps the host and checks scale, anchored position and click
 * turn. Both copies use the same loaded animation entries, so what the first build changes in them
 * is visible to the second, and the order of the steps matters.
 */
using Orbane.Animations;
using Popsmith.Platform.Content;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;
using static Popsmith.Game.Tests.Feedback.AnimationRig;

namespace Popsmith.Game.Tests.Feedback;

/// <summary>An animated button as a designer writes it: a scene file and two shared animation files.</summary>
public sealed class AuthoredAnimationTests : IDisposable
{
    /// <summary>
    /// Enum values are written both by name and by number, so the test covers both spellings.
    /// </summary>
    private const string Appear = """
        { "type": "AnimationSettingsObject", "fields": { "_animationsSequence": [
            { "animationsSimultanious": [
                { "animType": "scale", "Ease": 1, "changeVector": [2, 2, 2], "duration": 1 },
                { "animType": 1, "Ease": "Linear", "changeVector": [100, 50, 0], "duration": 1, "isIncrimental": true } ] } ] } }
        """;

    private const string Click = """
        { "type": "AnimationSettingsObject", "fields": { "_animationsSequence": [
            { "animationsSimultanious": [ { "animType": "rotation", "Ease": 1, "changeVector": [0, 0, 90], "duration": 1 } ] } ] } }
        """;

    /// <summary>
    /// Asset paths count from the content root, not from the folder of the scene file.
    /// </summary>
    private const string Scene = """
        { "objects": [ {
            "name": "Button",
            "layer": "UI",
            "components": [
              { "type": "RectTransform" },
              { "type": "Image" },
              { "type": "TweenAppendSequence", "fields": {
                  "_useViaObjectAnim": true, "_animationViaObject": { "asset": "animations/appear.json" },
                  "_defaultClickAnim": { "asset": "animations/click.json" } } } ] } ] }
        """;

    private readonly AnimationRig _rig = new();
    /// <summary>
    /// The random part keeps test runs at the same time out of each other's folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "popsmith-anim-" + Guid.NewGuid().ToString("N"));

    public AuthoredAnimationTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _rig.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private SceneContent Read()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(_folder, "animations"));
        File.WriteAllText(Path.Combine(_folder, "animations", "appear.json"), Appear);
        File.WriteAllText(Path.Combine(_folder, "animations", "click.json"), Click);
        File.WriteAllText(Path.Combine(_folder, "scenes", "main.scene.json"), Scene);
        // The type names in the JSON are looked up in the assembly given here, the one that holds
        // TweenAppendSequence.
        var library = new ContentLibrary(new ContentRoot(_folder), new ContentTypes(typeof(TweenAppendSequence).Assembly));
        return library.ReadScene("scenes/main.scene.json");
    }

    [Fact]
    public void Copies_of_an_authored_button_play_the_shared_steps_and_the_default_click()
    {
        var content = Read();
        // Checked first, so that a field or asset that could not be read is reported here and not
        // as a wrong position later.
        Assert.Empty(content.Problems);
        var template = content.Roots[0];

        var first = GameObject.Instantiate(template);
        _rig.Seconds(0.5f);
        Near(1.5f, first.Transform.LocalScale.X, "scale halfway");
        _rig.Seconds(0.5f);
        Assert.Equal(new System.Numerics.Vector2(100, 50), first.GetComponent<RectTransform>()!.AnchoredPosition);

        // The second copy reads the same entry, which the first build pushed one increment on.
        var second = GameObject.Instantiate(template);
        _rig.Seconds(1f);
        // The copy's own position starts at 0, yet it ends at twice the authored (100, 50),
        // because the shared entry already carries the first copy's increment.
        Assert.Equal(new System.Numerics.Vector2(200, 100), second.GetComponent<RectTransform>()!.AnchoredPosition);

        // Only the first copy is clicked, after its appearing steps have ended; the click file
        // turns it by 90 degrees in 1 s.
        first.GetComponent<TweenAppendSequence>()!.ClickAnim();
        _rig.Seconds(1f);
        Near(90f, ZDegrees(first.Transform), "click turn");
    }
}
