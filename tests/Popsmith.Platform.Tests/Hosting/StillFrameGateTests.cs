/*
 * Steps a headless engine with a StillFrameGate as its loop's draw gate and checks what the gate
 * decided for each frame. The scene is one card in front of a camera plus one interface panel, so
 * a test can change either layer alone. Most tests go through Step, which turns the decisions into
 * a string to compare. The tests also play the host's part towards the gate: they set
 * CanKeepScene, read KeepSceneNow after a frame and answer with SceneKept.
 */
using System.Numerics;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Tests.Rendering;
using Popsmith.Platform.Tests.UI;
using Popsmith.Platform.UI;

namespace Popsmith.Platform.Tests.Hosting;

/// <summary>
/// Which frames a window draws when still frames are skipped, stepped on the engine's clock: the frame's
/// logic runs every frame whatever is drawn.
/// </summary>
public sealed class StillFrameGateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly StillFrameGate _gate;
    private readonly MeshRenderer _card;
    private readonly Image _panel;
    private readonly List<FrameDrawing> _drawn = [];

    public StillFrameGateTests()
    {
        _gate = new StillFrameGate(_host.Engine);
        // Without this assignment the loop would not consult the gate, and the decisions read in
        // Step would say nothing about what was drawn.
        _host.Engine.Loop.DrawGate = _gate;
        new GameObject("Main Camera").AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
        _card = RenderFixture.MakeCard(new Vector3(0f, 0f, 5f), 2f, Color.Red);
        _panel = UiFixture.MakeImage(UiFixture.MakeCanvas().Transform, "Panel", 10, 10, 200, 100, Color.Blue);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs the frames and returns one letter for each: W for whole, i for interface only, a dot
    /// for the rest. The callback runs before its frame is stepped, so inside it _drawn.Count is
    /// the index of the frame about to run.
    /// </summary>
    private string Step(int frames, Action? eachFrame = null)
    {
        _drawn.Clear();
        for (var i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            _host.Step();
            _drawn.Add(_gate.Drawing);
            // The loop reports a drawn frame only for Whole; a frame that redraws just the
            // interface counts as not drawn there.
            Assert.Equal(_gate.Drawing == FrameDrawing.Whole, _host.Engine.Loop.DrewLastFrame);
        }

        return string.Concat(_drawn.Select(d => d switch { FrameDrawing.Whole => 'W', FrameDrawing.InterfaceOnly => 'i', _ => '.' }));
    }

    [Fact]
    public void A_still_picture_is_drawn_twice_then_skipped_while_the_frames_logic_runs_on()
    {
        var updates = _card.GameObject.AddComponent<UpdateCounter>();

        Assert.Equal("WW........", Step(10));
        Assert.Equal(10, updates.Count);
        Assert.Equal(10 / 60f, _host.Engine.Clock.Elapsed, 5);
    }

    [Fact]
    public void A_moving_scene_draws_every_frame_and_the_frame_after_it_stops()
    {
        Step(5);
        // The card moves before frames 0, 1 and 2. Frame 3 is the first with an unchanged picture
        // and is still drawn, which gives four W.
        Assert.Equal("WWWW.....", Step(9, () => _card.Transform.Position += _drawn.Count < 3 ? Vector3.UnitX * 0.01f : Vector3.Zero));
    }

    [Theory]
    [InlineData(true, "Wiiiii")]
    [InlineData(false, "WWWWWW")]
    public void A_moving_interface_over_a_still_scene_lays_the_kept_scene_down_when_the_host_keeps_one(bool keeps, string expected)
    {
        _gate.CanKeepScene = true;
        Step(1);
        var drawn = Step(6, () =>
        {
            _panel.Color = _panel.Color with { R = _panel.Color.R + 0.01f };
            // KeepSceneNow still describes the previous frame here. Frame 0 is drawn whole and
            // raises it, SceneKept answers before frame 1, and from then on only the interface is
            // drawn.
            if (keeps && _gate.KeepSceneNow)
            {
                _gate.SceneKept();
            }
        });

        // The host keeps the scene in a frame it draws whole with an unchanged scene: the first one here.
        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void The_kept_scene_is_kept_only_from_a_frame_whose_scene_equals_the_last_drawn_one()
    {
        _gate.CanKeepScene = true;
        var keepNow = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            _host.Step();
            keepNow.Add(_gate.KeepSceneNow);
        }

        // Frame 0 has no earlier scene to equal, frame 1 repeats it, and frames 2 and 3 are not
        // drawn whole.
        Assert.Equal([false, true, false, false], keepNow);
        _card.Transform.Position += Vector3.UnitX;
        _host.Step();
        Assert.False(_gate.KeepSceneNow);
        _host.Step();
        Assert.True(_gate.KeepSceneNow);
    }

    [Fact]
    public void A_still_picture_is_drawn_again_each_second_and_whenever_the_host_asks()
    {
        var drawn = Step(130);
        // At 60 frames a second, the redraw comes 60 frames after the last drawn one: 1, 61, 121.
        Assert.Equal([0, 1, 61, 121], Enumerable.Range(0, drawn.Length).Where(i => drawn[i] == 'W'));

        _gate.RedrawNext();
        // A requested redraw of an unchanged picture costs one frame, not two.
        Assert.Equal("W..", Step(3));
    }

    [Fact]
    public void A_frame_skipped_longer_than_a_second_at_a_slow_rate_still_draws_each_second()
    {
        Step(2);
        _drawn.Clear();
        for (var i = 0; i < 12; i++)
        {
            _host.Step(0.1f);
            _drawn.Add(_gate.Drawing);
        }

        // The wait is measured in time, not frames: ten steps of 0.1 s make the second, so index 9
        // is drawn.
        Assert.Equal([9], Enumerable.Range(0, 12).Where(i => _drawn[i] == FrameDrawing.Whole));
    }

    private sealed class UpdateCounter : Behaviour
    {
        public int Count { get; private set; }

        protected internal override void Update() => Count++;
    }
}
