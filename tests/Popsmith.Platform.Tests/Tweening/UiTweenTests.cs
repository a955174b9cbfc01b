/*
 * The tween shortcuts of interface components are run on a headless host in steps of 0.05 s, and
 * the component properties are read back. One element object carries the components under test, so
 * killing or destroying that object has to reach tweens that were started on its components.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tweening;
using Popsmith.Platform.UI;

namespace Popsmith.Platform.Tests.Tweening;

public sealed class UiTweenTests : IDisposable
{
    private const float Step = 0.05f;
    private readonly HeadlessHost _host = new();
    private readonly GameObject _element = new("bar");

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Interface_shortcuts_reach_their_end_values()
    {
        var image = _element.AddComponent<Image>();
        var rect = image.RectTransform;
        var group = _element.AddComponent<CanvasGroup>();
        var slider = new GameObject("slider").AddComponent<Slider>();
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        group.Alpha = 0f;

        image.TweenColor(new Color(0.2f, 0.4f, 0.6f, 0.8f), 0.5f);
        rect.TweenAnchorPos(new Vector2(120f, 40f), 0.5f);
        group.TweenFade(1f, 0.5f).SetEase(Ease.OutSine);
        slider.TweenValue(0.7f, 0.5f);
        // Ten steps fill the half second, so the ends are compared exactly. The slider reports
        // each step's new value, which makes ten notifications.
        _host.StepFrames(10, Step);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), image.Color);
        Assert.Equal(new Vector2(120f, 40f), rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0.7f, slider.Value);
        Assert.Equal(10, heard.Count);
    }

    [Fact]
    public void Killing_an_elements_object_stops_its_interface_tweens_where_they_are()
    {
        var rect = _element.AddComponent<Image>().RectTransform;
        rect.TweenAnchorPos(new Vector2(100f, 0f), 1f).SetEase(Ease.Linear);
        _host.StepFrames(5, Step);

        // The tween was started on the rectangle but is killed through its game object. At 0.25 s
        // of 1 s the position is 100 * 0.25 = 25, and it has to stay there.
        Tween.Kill(_element);
        _host.StepFrames(20, Step);

        Assert.Equal(25f, rect.AnchoredPosition.X, 1e-3f);
    }

    [Fact]
    public void A_fade_of_a_destroyed_image_ends_quietly()
    {
        var image = _element.AddComponent<Image>();
        var faded = false;
        image.TweenFade(0f, 1f).OnComplete(() => faded = true);
        _host.StepFrames(5, Step);

        // The fade is a quarter done. Destroying the object must drop it without running its
        // completion, though 1.5 s more are stepped.
        EngineObject.Destroy(_element);
        _host.StepFrames(30, Step);

        Assert.False(faded);
        Assert.Equal(0, TweenSystem.Current.RunningCount);
    }
}
