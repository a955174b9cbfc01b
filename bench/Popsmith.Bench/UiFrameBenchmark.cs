/*
 * Setup builds the whole interface once on a headless host, then keeps that host's event system
 * and renderer for the measured method. Each measured call moves the pointer through the engine's
 * input state and invokes those two directly, without stepping the host, so the rest of the
 * engine's frame stays out of the figure. The frame counter carries over between calls and drives
 * the pointer's path.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Popsmith.Platform;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Bench;

/// <summary>
/// The interface's share of a frame on a busy screen (60 labelled buttons, a slider, a toggle, an input field):
/// pointer delivery with the pointer moving across the buttons, then the draw list. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private HeadlessHost _host = null!;
    private EventSystem _events = null!;
    private UiRenderer _renderer = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (var i = 0; i < 60; i++)
        {
            // Six columns at a pitch of 160 leave gaps of 20 between the 140-wide buttons: button
            // 7 is column 1, row 1, at (220, 220).
            var button = AddElement<Image>(canvas.Transform, $"Button {i}", new Vector2(60 + (i % 6 * 160), 60 + (i / 6 * 160)), new Vector2(140, 140));
            button.CornerRadius = 20;
            button.AddComponent<Button>().OnClick.AddListener(static () => { });
            var label = AddElement<Text>(button.Transform, "Label", Vector2.Zero, new Vector2(140, 140));
            label.Value = $"Level {i + 1}";
        }

        var track = AddElement<Image>(canvas.Transform, "Slider", new Vector2(100, 1700), new Vector2(800, 40));
        var fill = AddElement<Image>(track.Transform, "Fill", Vector2.Zero, Vector2.Zero);
        // The fill was created with zero size, so its extent comes from this stretch over the
        // track.
        fill.RectTransform.StretchToParent();
        track.AddComponent<Slider>().FillRect = fill.RectTransform;
        var toggle = AddElement<Image>(canvas.Transform, "Toggle", new Vector2(100, 1800), new Vector2(80, 80));
        toggle.AddComponent<Toggle>();
        var field = AddElement<Image>(canvas.Transform, "Field", new Vector2(300, 1800), new Vector2(600, 80));
        AddElement<Text>(field.Transform, "Text", Vector2.Zero, new Vector2(600, 80));
        field.AddComponent<InputField>();

        _events = EventSystem.Current;
        _renderer = _host.Engine.GetSystem<UiRenderer>();
        // Run some frames first so that first-time work is not measured.
        _host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int PointerAndDrawList()
    {
        _frame++;
        var input = _host.Engine.Input;
        var previous = input.PointerPosition;
        // Frame 100 gives (700 % 540, 1300 % 960) = (160, 340); the different steps and wraps
        // spread the path over the area.
        input.PointerPosition = new Vector2(_frame * 7 % 540, _frame * 13 % 960);
        input.PointerDelta = input.PointerPosition - previous;
        _events.DeliverPointerEvents();
        // Returning the count keeps the built list's result in use.
        return _renderer.Build().Count;
    }

    private static T AddElement<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        // With anchors and pivot all at zero, position is the offset between the matching corners
        // of parent and element.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go.AddComponent<T>();
    }
}
