/*
 * Drives the vibrator console through a ConsoleScene: taps and typed text go in, and results are
 * read back from the label, the console component and the calls recorded on the plugin. Running
 * scripts the phone's answers, builds the scene and steps one frame, which writes the report into
 * the label. FullReport is the text those default answers produce, so the two must change
 * together. The desktop test builds its scene itself, because it replaces the Android bridge and
 * the static haptics device. Since the report alone already makes seven plugin calls, later checks
 * look at the last call or compare counts.
 */
using Orbane.Vibrator;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using static Popsmith.Game.Tests.Vibration.ConsoleScene;

namespace Popsmith.Game.Tests.Vibration;

public sealed class VibratorControllerTests : IDisposable
{
    /// <summary>
    /// Holds the latest scene only. A test that builds two must dispose the first itself, because
    /// Running overwrites this field.
    /// </summary>
    private ConsoleScene? _scene;

    public void Dispose() => _scene?.Dispose();

    /// <summary>A console over a phone that has a vibrator and answers every capability, after its first frame.</summary>
    private ConsoleScene Running(Action<ConsoleScene>? script = null, Action<ConsoleScene>? built = null)
    {
        // The order matters: default answers first, then script, which can override them because
        // it runs later, then Build. The built callback runs when the controls exist but before
        // the first frame has written the report.
        _scene = new ConsoleScene();
        _scene.Phone.DeviceModel = "Pixel 7";
        _scene.Phone.DeviceName = "Dev phone";
        _scene.Answer("HasVibrator", true);
        _scene.Answer("HasAmplitudeControl", true);
        _scene.Answer("IsVibrationEffectsSupported", true);
        _scene.Answer("IsPredefinedEffectsSupported", false);
        _scene.Answer("IsCompositionsSupported", true);
        // The position picks the effect and the value its support: 1 reads as YES, 2 as NO and 0
        // as UNKNOWN, so the third entry makes the EFFECT_TICK row UNKNOWN.
        _scene.Answer("EffectSupported", new[] { 1, 2, 0, 1 });
        _scene.Answer("PrimitivesSupported", new[] { true, false, true, true, false });
        script?.Invoke(_scene);
        _scene.Build();
        built?.Invoke(_scene);
        _scene.Host.Step();
        return _scene;
    }

    /// <summary>
    /// Tests compare the whole label with this text, or with this text plus error lines, so tabs,
    /// spaces and line breaks count. There is no line break at the end, because each later line
    /// brings its own in front.
    /// </summary>
    private const string FullReport =
        "[DEVICE] Type: Handheld"
        + "\n[DEVICE] Model: Pixel 7"
        + "\n[DEVICE] Name: Dev phone"
        + "\n[Vibrator] HasVibrator: True"
        + "\n[Vibrator] HasAmplitudeControl: True"
        + "\n[Vibrator] IsVibrationEffectsSupported: True"
        + "\n[Vibrator] IsPredefinedEffectsSupported: False"
        + "\n[Vibrator] IsCompositionsSupported: True"
        + "\n[Vibrator] Effects support:"
        + "\n\t EFFECT_CLICK \t| VIBRATION_EFFECT_SUPPORT_YES"
        + "\n\t EFFECT_DOUBLE_CLICK \t| VIBRATION_EFFECT_SUPPORT_NO"
        + "\n\t EFFECT_TICK \t| VIBRATION_EFFECT_SUPPORT_UNKNOWN"
        + "\n\t EFFECT_HEAVY_CLICK \t| VIBRATION_EFFECT_SUPPORT_YES"
        + "\n[Vibrator] Primitives support:"
        + "\n\t PRIMITIVE_CLICK \t| True"
        + "\n\t PRIMITIVE_QUICK_RISE \t| False"
        + "\n\t PRIMITIVE_SLOW_RISE \t| True"
        + "\n\t PRIMITIVE_QUICK_FALL \t| True"
        + "\n\t PRIMITIVE_TICK \t| False";

    [Fact]
    public void The_first_frame_replaces_the_label_with_the_device_and_vibrator_report()
    {
        // The placeholder goes in after Build and before the first frame, so an exact match
        // afterwards shows that the report replaces the old text instead of being appended to it.
        var scene = Running(built: scene => scene.Label.Value = "placeholder");

        Assert.Equal(FullReport, scene.Label.Value);
    }

    [Fact]
    public void The_report_asks_the_bridge_in_the_order_of_its_lines_once_each()
    {
        var scene = Running();

        // The sequence is compared as a whole, so an extra, missing or swapped question fails. It
        // holds no constructor call, only the seven questions.
        Assert.Equal(
            ["HasVibrator", "HasAmplitudeControl", "IsVibrationEffectsSupported", "IsPredefinedEffectsSupported", "IsCompositionsSupported", "EffectSupported", "PrimitivesSupported"],
            scene.PluginCalls.Select(call => call.Method));
        // Five more frames must leave the count at 7: the report is made once, not on every frame.
        scene.Host.StepFrames(5);
        Assert.Equal(7, scene.PluginCalls.Count);
    }

    [Fact]
    public void Null_capability_arrays_show_none_and_extra_or_unnamed_entries_show_as_the_phone_gave_them()
    {
        // These answers are set by the script callback, after the defaults, and so replace the
        // arrays given in Running.
        var none = Running(scene =>
        {
            scene.Answer("EffectSupported", null);
            scene.Answer("PrimitivesSupported", null);
        });
        Assert.EndsWith(
            "\n[Vibrator] Effects support:\n\tNONE\n[Vibrator] Primitives support:\n\tNONE",
            none.Label.Value);
        // Disposed by hand because the next Running call replaces the field that Dispose relies
        // on.
        none.Dispose();

        var odd = Running(scene =>
        {
            // Six effect values and seven primitive values meet four and five named rows. The
            // value 3 has no name and is printed as the number.
            scene.Answer("EffectSupported", new[] { 3, 1, 1, 1, 2, 2 });
            scene.Answer("PrimitivesSupported", new[] { true, true, true, true, true, false, false });
        });
        Assert.Contains("\n\t EFFECT_CLICK \t| 3\n\t EFFECT_DOUBLE_CLICK", odd.Label.Value);
        Assert.EndsWith("\n[Vibrator] Primitives support:\n\t PRIMITIVE_CLICK \t| True\n\t PRIMITIVE_QUICK_RISE \t| True\n\t PRIMITIVE_SLOW_RISE \t| True\n\t PRIMITIVE_QUICK_FALL \t| True\n\t PRIMITIVE_TICK \t| True", odd.Label.Value);
        // Splitting on the row prefix gives one piece more than there are rows, hence the minus
        // one. Six values still give four effect rows.
        Assert.Equal(4, odd.Label.Value.Split("\n\t EFFECT_").Length - 1);
    }

    [Fact]
    public void A_phone_that_answers_short_shows_the_rows_it_has()
    {
        // Two effect values give two rows, not four, and an empty array leaves the heading with
        // nothing below it. That differs from a null array, which prints NONE.
        var scene = Running(scene =>
        {
            scene.Answer("EffectSupported", new[] { 1, 2 });
            scene.Answer("PrimitivesSupported", Array.Empty<bool>());
        });

        Assert.EndsWith(
            "\n[Vibrator] Effects support:\n\t EFFECT_CLICK \t| VIBRATION_EFFECT_SUPPORT_YES\n\t EFFECT_DOUBLE_CLICK \t| VIBRATION_EFFECT_SUPPORT_NO\n[Vibrator] Primitives support:",
            scene.Label.Value);
    }

    /// <summary>
    /// Records the length in seconds of each plain vibration and ignores impacts and gamepad
    /// rumble, so the desktop test sees just what a waveform turns into.
    /// </summary>
    private sealed class CountingHaptics : IHapticsDevice
    {
        public List<float> Vibrations { get; } = [];

        public bool SupportsImpact => false;

        public void PlayImpact(HapticImpact impact)
        {
        }

        public void Vibrate(float seconds) => Vibrations.Add(seconds);

        public int RumbleGamepads(float lowFrequency, float highFrequency, float seconds) => 0;
    }

    // The desktop finds no Android plugin; a build that names the desktop stand-in as the plugin plays
    // through the haptics device instead.
    [Fact]
    public void On_the_desktop_the_console_reports_and_plays_what_the_chosen_plugin_class_can()
    {
        // The expected results depend on which class name the build uses for the plugin, so the
        // test works out which case applies and checks both kinds of build with the same steps.
        var standIn = VibratorPlugin.ClassName == DesktopVibrateController.ClassName;
        // The haptics device is static, so it is remembered here and put back in the finally block
        // even when an assertion fails. Otherwise later tests would play into this recorder.
        var previousHaptics = Haptics.Device;
        var haptics = new CountingHaptics();
        Haptics.Device = haptics;
        try
        {
            _scene = new ConsoleScene();
            // The bridge is replaced before Build, so that the console's vibrator is created
            // against the desktop bridge and not the scripted phone.
            AndroidBridge.Current = GameDesktop.Bridge();
            _scene.Build();
            _scene.Host.Step();

            var report = _scene.Label.Value;
            Assert.StartsWith("[DEVICE] Type: Desktop\n[DEVICE] Model: ", report);
            Assert.Contains($"\n[DEVICE] Name: {Environment.MachineName}\n[Vibrator] HasVibrator: {standIn}\n[Vibrator] HasAmplitudeControl: {standIn}", report);
            Assert.EndsWith(
                standIn
                    ? "\n\t PRIMITIVE_QUICK_FALL \t| True\n\t PRIMITIVE_TICK \t| True"
                    : "\n[Vibrator] Effects support:\n\tNONE\n[Vibrator] Primitives support:\n\tNONE",
                report);

            // Timings alternate between waiting and vibrating, in milliseconds: wait 0, vibrate
            // 100, wait 100, vibrate 50, which gives 0.1 s and 0.05 s. The toggle starts on, so
            // the tap turns repeating off and the pattern ends after 250 ms, well within the 30
            // frames of 0.02 s (0.6 s).
            _scene.Type("0,100,100,50");
            _scene.Tap(RepeatToggle);
            _scene.Tap(Play);
            _scene.Host.StepFrames(30, 0.02f);

            Assert.Equal(standIn ? [0.1f, 0.05f] : [], haptics.Vibrations);
        }
        finally
        {
            Haptics.Device = previousHaptics;
        }
    }

    [Fact]
    public void Pressing_play_while_still_typing_ends_the_edit_first()
    {
        var scene = Running();

        // The text is typed through the host's input and the edit is never ended explicitly. The
        // tap on Play must end it before the click is handled, or the call would carry no timings
        // instead of 10 and 20.
        scene.Tap(Field);
        scene.Host.Input.TypeText("10,20");
        scene.Host.StepFrames(2);
        scene.Tap(Play);

        Assert.Equal([new long[] { 10, 20 }, 0], scene.PluginCalls[^1].Arguments);
    }

    /// <summary>
    /// Rows hold the typed text, the expected timings and the parts reported as errors. A bad part
    /// becomes 0 and keeps its place, so later timings don't shift: "100,abc,200" gives 100, 0,
    /// 200. Spaces around a number and a leading plus are accepted. 3000000000 is above the 32-bit
    /// maximum of 2147483647 and fails, while -2147483648 just fits.
    /// </summary>
    public static TheoryData<string, long[], string[]> Edits => new()
    {
        { "100, 200,300", [100, 200, 300], [] },
        { "100,abc,200", [100, 0, 200], ["abc"] },
        { "100,200,", [100, 200, 0], [""] },
        { "", [0], [""] },
        { "1,,2", [1, 0, 2], [""] },
        { "3000000000,-2147483648, +7 ", [0, int.MinValue, 7], ["3000000000"] },
        { "1.5,0x10,2 3", [0, 0, 0], ["1.5", "0x10", "2 3"] },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Each_edit_parses_every_comma_separated_part_and_reports_the_ones_that_are_not_32_bit_integers(string text, long[] timings, string[] unparsed)
    {
        var scene = Running();

        scene.Type(text);

        Assert.Equal(timings, scene.Console.timings);
        Assert.Equal(unparsed.Length, scene.Console.parseErrors);
        // The errors are appended to the report in the order of the parts, one line for each.
        Assert.Equal(FullReport + string.Concat(unparsed.Select(part => "\n[ERROR] Can't parse " + part)), scene.Label.Value);
    }

    /// <summary>
    /// The repeat argument is an index into the timings: 0 starts again from the first entry and -1
    /// plays once. The toggle is on from the start, so only the false case has to tap it.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, -1)]
    public void Play_sends_the_typed_timings_repeating_from_the_first_while_the_toggle_is_on(bool toggleOn, int repeat)
    {
        var scene = Running();
        scene.Type("100, 200,300");
        if (!toggleOn)
        {
            scene.Tap(RepeatToggle);
        }

        Assert.Equal(toggleOn, scene.Repeat.IsOn);
        scene.Tap(Play);

        var call = scene.PluginCalls[^1];
        // The signature is in JNI form: a long array and an int go in, and nothing comes back.
        Assert.Equal(("VibrateWaveform", "([JI)V"), (call.Method, call.Signature));
        Assert.Equal([new long[] { 100, 200, 300 }, repeat], call.Arguments);
        Assert.Equal(FullReport, scene.Label.Value);
    }

    [Fact]
    public void The_toggle_is_read_when_play_is_pressed()
    {
        var scene = Running();
        scene.Type("50");
        scene.Tap(RepeatToggle);
        scene.Tap(Play);
        scene.Tap(RepeatToggle);
        scene.Tap(Play);

        // The first tap turns the toggle off, which gives -1, and the second turns it on again,
        // which gives 0. The typed timings are not touched in between.
        Assert.Equal([-1, 0], scene.PluginCalls.Where(call => call.Method == "VibrateWaveform").Select(call => call.Arguments[1]));
    }

    [Fact]
    public void Play_refuses_a_waveform_with_parse_errors_until_a_clean_edit()
    {
        var scene = Running();
        var before = scene.PluginCalls.Count;

        // One bad part blocks the whole waveform, although 100 and 200 were parsed. Each refused
        // press adds its own error line and makes no plugin call.
        scene.Type("100,abc,200");
        scene.Tap(Play);
        scene.Tap(Play);

        Assert.Equal(before, scene.PluginCalls.Count);
        Assert.Equal(
            FullReport + "\n[ERROR] Can't parse abc" + "\n[ERROR] Can't play having 1 parse errors" + "\n[ERROR] Can't play having 1 parse errors",
            scene.Label.Value);

        // The error count belongs to the latest edit: two bad parts after an edit with one give 2,
        // not 3.
        scene.Type("x,y");
        scene.Tap(Play);
        Assert.EndsWith("\n[ERROR] Can't parse x\n[ERROR] Can't parse y\n[ERROR] Can't play having 2 parse errors", scene.Label.Value);

        scene.Type("0,40");
        Assert.Equal(0, scene.Console.parseErrors);
        scene.Tap(Play);

        Assert.Equal(before + 1, scene.PluginCalls.Count);
        Assert.Equal([new long[] { 0, 40 }, 0], scene.PluginCalls[^1].Arguments);
        // A clean edit resets the count but leaves the older error lines in the label, and the
        // successful play adds none.
        Assert.EndsWith("\n[ERROR] Can't play having 2 parse errors", scene.Label.Value);
    }

    [Fact]
    public void Play_before_any_edit_passes_the_absent_timings_on()
    {
        var scene = Running();

        // With no edit there are no parse errors to refuse, so Play goes through and hands over
        // null timings with the repeat index 0 of the toggle that is on.
        scene.Tap(Play);

        Assert.Null(scene.Console.timings);
        var call = scene.PluginCalls[^1];
        Assert.Equal(("VibrateWaveform", "([JI)V"), (call.Method, call.Signature));
        Assert.Equal([null, 0], call.Arguments);
    }

    [Fact]
    public void Cancel_cancels_through_the_bridge()
    {
        var scene = Running();

        scene.Tap(Cancel);

        Assert.Equal(("Cancel", "()V"), (scene.PluginCalls[^1].Method, scene.PluginCalls[^1].Signature));
    }

    [Fact]
    public void The_further_test_operations_play_nothing()
    {
        var scene = Running();
        var before = scene.PluginCalls.Count;

        // These are called directly on the component, and both places where an effect could show,
        // the plugin calls and the label, must stay as they were.
        scene.Console.TestVibrate();
        scene.Console.TestEffect();
        scene.Console.TestComposition();

        Assert.Equal(before, scene.PluginCalls.Count);
        Assert.Equal(FullReport, scene.Label.Value);
    }

    [Fact]
    public void Destroying_the_console_takes_its_handlers_off_the_controls()
    {
        var scene = Running();
        Assert.Equal((1, 1, 1), (scene.TimingsField.OnEndEdit.ListenerCount, scene.PlayButton.OnClick.ListenerCount, scene.CancelButton.OnClick.ListenerCount));

        // Destruction takes effect at the next step, so the host is stepped before the controls
        // are used again. The controls outlive the console, and using them must then reach neither
        // the plugin nor the label.
        EngineObject.Destroy(scene.Console.GameObject);
        scene.Host.Step();
        var before = scene.PluginCalls.Count;
        scene.Type("100");
        scene.Tap(Play);
        scene.Tap(Cancel);

        Assert.Equal((0, 0, 0), (scene.TimingsField.OnEndEdit.ListenerCount, scene.PlayButton.OnClick.ListenerCount, scene.CancelButton.OnClick.ListenerCount));
        Assert.Equal(before, scene.PluginCalls.Count);
        Assert.Equal(FullReport, scene.Label.Value);
    }
}
