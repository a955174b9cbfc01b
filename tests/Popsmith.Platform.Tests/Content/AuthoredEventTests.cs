/*
 * Writes small scene and template files into a content folder and checks how the event listeners
 * in them are bound, called and refused. The tests that fire events load the scene into a headless
 * host, invoke the button's or slider's event, and read what Bell recorded in Calls. The tests of
 * bad content skip the host and look at the problems the library collected while reading. Object
 * lookups go by position, so Bell has to stay the first root and Controls the second.
 */
using Popsmith.Platform.Content;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.UI;

namespace Popsmith.Platform.Tests.Content;

public sealed class AuthoredEventTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so hosts and folders are not
    /// shared between cases.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new(typeof(Spinner).Assembly);

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The doubled dollar sign makes double braces the insertion point and leaves single braces as
    /// plain JSON. The inserted text lands inside the button's "events" object, so it must be event
    /// members such as "OnClick": [ ... ], without outer braces.
    /// </summary>
    private static string Scene(string events) => $$"""
        { "objects": [
            { "name": "Bell", "components": [ { "type": "Bell" } ] },
            { "name": "Controls", "components": [ { "type": "Button", "events": { {{events}} } }, { "type": "Slider" } ] }
        ] }
        """;

    /// <summary>
    /// The listener's argument picks the overload: none calls Ring(), 3 calls Ring(int), and "Sour"
    /// is turned into a Flavour for Taste. The slider's 0.5 reaches Tune because that listener
    /// writes no argument and Tune takes a float, while Ring on the same event still runs its form
    /// without a parameter.
    /// </summary>
    [Fact]
    public void Listeners_written_in_a_scene_call_their_methods_with_no_value_a_constant_or_the_events_value()
    {
        _folder.Write("scenes/main.scene.json", """
            { "objects": [
                { "name": "Bell", "components": [ { "type": "Bell" } ] },
                { "name": "Controls", "components": [
                    { "type": "Button", "events": { "OnClick": [
                        { "ref": "Bell", "component": "Bell", "method": "Ring" },
                        { "ref": "Bell", "method": "Ring", "argument": 3 },
                        { "ref": "Bell", "method": "Taste", "argument": "Sour" } ] } },
                    { "type": "Slider", "events": { "OnValueChanged": [
                        { "ref": "Bell", "method": "Tune" },
                        { "ref": "Bell", "method": "Ring" } ] } } ] }
            ] }
            """);

        Assert.Empty(ContentScenes.Load(_host.Engine, _folder.Library(), ContentScenes.MainScene));
        var bell = _host.Scene.Roots[0].GetComponent<Bell>()!;
        var controls = _host.Scene.Roots[1];
        controls.GetComponent<Button>()!.OnClick.Invoke();
        controls.GetComponent<Slider>()!.OnValueChanged.Invoke(0.5f);

        // Order counts here: the three click listeners run as written, then the two of the slider.
        Assert.Equal(["ring", "ring x3", "flavour Sour", "tune 0.5", "ring"], bell.Calls);
    }

    [Fact]
    public void A_listener_whose_component_was_destroyed_is_skipped()
    {
        _folder.Write("scenes/main.scene.json", Scene("""  "OnClick": [ { "ref": "Bell", "method": "Ring" } ] """));
        ContentScenes.Load(_host.Engine, _folder.Library(), ContentScenes.MainScene);
        var bell = _host.Scene.Roots[0].GetComponent<Bell>()!;
        var button = _host.Scene.Roots[1].GetComponent<Button>()!;
        // The host is stepped before the click so that the destruction has been through a frame.
        // The local variable keeps the Bell object readable afterwards, which lets the test see
        // that nothing was called.
        Platform.Scenes.EngineObject.Destroy(bell.GameObject);
        _host.Step();

        button.OnClick.Invoke();

        Assert.Empty(bell.Calls);
    }

    /// <summary>
    /// Each row gives the events text, the expected field and a fragment of the message. Tune does
    /// exist but takes a float, which a click does not supply, and "loud" cannot become the int of
    /// Ring(int), so that problem points at the argument and not at the listener.
    /// </summary>
    [Theory]
    [InlineData(""" "OnPress": [] """, "Button.OnPress", "has no event 'OnPress'")]
    [InlineData(""" "OnClick": [ { "ref": "Bell", "method": "Toll" } ] """, "Button.OnClick[0]", "'Bell' has no public method 'Toll' taking no argument")]
    [InlineData(""" "OnClick": [ { "ref": "Bell", "method": "Tune" } ] """, "Button.OnClick[0]", "no public method 'Tune'")]
    [InlineData(""" "OnClick": [ { "ref": "Bell", "method": "Ring", "argument": "loud" } ] """, "Button.OnClick[0].argument", "wrong type")]
    [InlineData(""" "OnClick": [ { "ref": "Nobody", "method": "Ring" } ] """, "Button.OnClick[0]", "dangling reference")]
    [InlineData(""" "OnClick": [ { "ref": "Bell" } ] """, "Button.OnClick[0]", "needs \"ref\"")]
    public void A_listener_that_cannot_be_called_names_the_event(string events, string field, string message)
    {
        _folder.Write("scenes/main.scene.json", Scene(events));

        var problem = Assert.Single(_folder.Library().ReadScene(ContentScenes.MainScene).Problems);

        Assert.Equal(("Controls", field), (problem.ObjectPath, problem.Field));
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The listener would be valid in a scene, as Panel has a Bell with a Ring method. The problem
    /// therefore names the whole "events" block, not one entry in it.
    /// </summary>
    [Fact]
    public void Listeners_in_a_template_are_refused_because_its_copies_would_not_keep_them()
    {
        _folder.Write("templates/panel.template.json", """
            { "name": "Panel", "components": [ { "type": "Bell" }, { "type": "Button", "events": { "OnClick": [ { "ref": "Panel", "method": "Ring" } ] } } ] }
            """);
        var library = _folder.Library();

        library.LoadTemplate("templates/panel.template.json");

        var problem = Assert.Single(library.Problems);
        Assert.Equal(("templates/panel.template.json", "Panel", "Button.events"), (problem.File, problem.ObjectPath, problem.Field));
    }
}
