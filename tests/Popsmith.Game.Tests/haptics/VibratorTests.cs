/*
 * Tests the Vibrator component against a recording Android bridge that stands for the phone. The
 * constructor installs that bridge and a log sink as shared static state before a component is
 * made, and Dispose takes them out again. Make creates the component, which looks up the activity
 * and constructs its plugin object at once, so a phone that should fail must be installed before
 * it. Tests then compare the recorded Java calls by method name, JNI signature and arguments. Two
 * tests replace the bridge again, one with phones that cannot supply a plugin and one with the
 * game's desktop bridge.
 */
using Orbane.Vibrator;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

namespace Popsmith.Game.Tests.Vibration;

public sealed class VibratorTests : IDisposable
{
    private const string Plugin = VibratorPlugin.ClassName;

    /// <summary>
    /// Field initializers run before the constructor body, so this takes the bridge that was there
    /// before the recording one is installed.
    /// </summary>
    private readonly IAndroidBridge _previousBridge = AndroidBridge.Current;
    private readonly CapturingLogSink _log = new();
    private readonly RecordingAndroidBridge _phone = new();
    private readonly HeadlessHost _host;

    public VibratorTests()
    {
        Log.AddSink(_log);
        // Without a defined class the component gets no plugin object, which is one of the cases
        // in BrokenPlugins.
        _phone.DefineClass(Plugin);
        AndroidBridge.Current = _phone;
        // The switch is static and tests change it, so it is set to true both here and in Dispose.
        Vibrator.canVibrate = true;
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        // The host is closed first, while the recording phone and the log sink are still in place.
        // Only then is the static state put back.
        _host.Dispose();
        AndroidBridge.Current = _previousBridge;
        Vibrator.canVibrate = true;
        Log.RemoveSink(_log);
    }

    /// <summary>
    /// Needs a running host, and uses whatever bridge is current at that moment, because the plugin
    /// object is constructed within this call and not at a later frame.
    /// </summary>
    private static Vibrator Make() => new GameObject("Vibrator").AddComponent<Vibrator>();

    /// <summary>
    /// Includes the constructor call as the first entry, so tests skip it, look at the last call or
    /// compare counts taken after Make.
    /// </summary>
    private IReadOnlyList<JavaCall> PluginCalls => _phone.CallsOn(Plugin);

    [Fact]
    public void Creation_reads_the_activity_then_makes_the_plugin_with_it_and_asks_once_for_a_vibrator()
    {
        // The answer is set before the component exists, so the test holds whether the question is
        // put at creation or at the first use.
        _phone.Answer(Plugin, "HasVibrator", true);

        var vibrator = Make();
        vibrator.HasVibrator();
        vibrator.HasVibrator();

        // The list shows a single HasVibrator call after two questions: the plugin's answer is
        // kept. The activity must be read first, because the plugin's constructor takes it as its
        // argument.
        Assert.Equal(
            [
                $"{AndroidBridge.PlayerClass} static {AndroidBridge.CurrentActivityField} Ljava/lang/Object;",
                $"{Plugin} <init> (Landroid/app/Activity;)V",
                $"{Plugin} HasVibrator ()Z",
            ],
            _phone.Calls.Select(call => $"{call.ClassName} {call.Method} {call.Signature}"));
        Assert.Same(_phone.Activity, Assert.Single(_phone.Calls[1].Arguments));
        Assert.True(vibrator.HasVibrator());
        Assert.Equal(1, _log.Count("[Vibrator] Creating vibrator object"));
        Assert.True(_log.Contains("[Vibrator] Creating vibrator object", LogLevel.Info));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void HasVibrator_needs_both_the_plugin_answer_and_the_global_switch_while_vibrating_ignores_the_switch(bool pluginHasOne, bool canVibrate, bool expected)
    {
        _phone.Answer(Plugin, "HasVibrator", pluginHasOne);
        var vibrator = Make();
        // Changed after creation. The row with a plugin answer of true and the switch off expects
        // false, yet the Vibrate call below must still reach the plugin.
        Vibrator.canVibrate = canVibrate;

        Assert.Equal(expected, vibrator.HasVibrator());

        vibrator.Vibrate(250, 128);
        var call = PluginCalls[^1];
        Assert.Equal(("Vibrate", "(JI)V"), (call.Method, call.Signature));
        Assert.Equal([250L, 128], call.Arguments);
    }

    [Fact]
    public void The_global_switch_is_read_at_each_question_not_at_creation()
    {
        _phone.Answer(Plugin, "HasVibrator", true);
        // The component is made while the switch is off. The same component must answer true once
        // it is on, so a result that already included the switch must not be stored.
        Vibrator.canVibrate = false;
        var vibrator = Make();
        Assert.False(vibrator.HasVibrator());

        Vibrator.canVibrate = true;
        Assert.True(vibrator.HasVibrator());
    }

    [Theory]
    [InlineData("HasAmplitudeControl")]
    [InlineData("IsVibrationEffectsSupported")]
    [InlineData("IsPredefinedEffectsSupported")]
    [InlineData("IsCompositionsSupported")]
    public void Each_capability_is_asked_of_the_plugin_at_the_moment_of_asking(string method)
    {
        var vibrator = Make();
        Func<bool> ask = method switch
        {
            "HasAmplitudeControl" => vibrator.HasAmplitudeControl,
            "IsVibrationEffectsSupported" => vibrator.IsVibrationEffectsSupported,
            "IsPredefinedEffectsSupported" => vibrator.IsPredefinedEffectsSupported,
            _ => vibrator.IsCompositionsSupported,
        };

        // Nothing has been answered yet, so the first question gives false. The answer then
        // changes and the second gives true, with two calls recorded: unlike HasVibrator, these
        // results are not kept.
        Assert.False(ask());
        _phone.Answer(Plugin, method, true);
        Assert.True(ask());

        Assert.Equal(2, PluginCalls.Count(call => call.Method == method && call.Signature == "()Z"));
    }

    [Fact]
    public void Effect_support_takes_each_integer_as_a_support_value_and_none_for_a_null_answer()
    {
        var vibrator = Make();
        // The 9 has no name in the enum and must come through as a plain cast, neither dropped nor
        // replaced by UNKNOWN.
        _phone.Answer(Plugin, "EffectSupported", new[] { 1, 2, 0, 1, 9 });

        Assert.Equal(
            [
                VibrationEffectSupport.VIBRATION_EFFECT_SUPPORT_YES,
                VibrationEffectSupport.VIBRATION_EFFECT_SUPPORT_NO,
                VibrationEffectSupport.VIBRATION_EFFECT_SUPPORT_UNKNOWN,
                VibrationEffectSupport.VIBRATION_EFFECT_SUPPORT_YES,
                (VibrationEffectSupport)9,
            ],
            vibrator.EffectSupported());
        Assert.Equal("()[I", PluginCalls[^1].Signature);

        // The same component is asked again after the answer changes, so the array is not kept
        // either. A null answer stays null and does not become an empty array.
        _phone.Answer(Plugin, "EffectSupported", null);
        Assert.Null(vibrator.EffectSupported());
    }

    [Fact]
    public void Primitive_support_is_the_plugin_array_or_none()
    {
        var vibrator = Make();
        _phone.Answer(Plugin, "PrimitivesSupported", new[] { true, false, true, false, true });
        Assert.Equal([true, false, true, false, true], vibrator.PrimitivesSupported()!);
        // The signature reads as no arguments and a boolean array as the result.
        Assert.Equal("()[Z", PluginCalls[^1].Signature);

        _phone.Answer(Plugin, "PrimitivesSupported", null);
        Assert.Null(vibrator.PrimitivesSupported());
    }

    public static TheoryData<string, string, string, object?[]> Vibrations => new()
    {
        { "one shot", "Vibrate", "(JI)V", [5_000_000_000L, -1] },
        { "predefined", "VibratePredefined", "(I)V", [(int)VibrationEffect.EFFECT_HEAVY_CLICK] },
        { "waveform with amplitudes", "VibrateWaveform", "([J[II)V", [new long[] { 0, 100, 50 }, new[] { 0, 255, 0 }, 1] },
        { "waveform", "VibrateWaveform", "([JI)V", [new long[] { 0, 100, 50 }, 0] },
        { "composition", "VibrateComposition", "([I)V", [new[] { 1, 4, 7 }] },
        { "cancel", "Cancel", "()V", [] },
    };

    [Theory]
    [MemberData(nameof(Vibrations))]
    public void Each_vibration_is_one_plugin_call_with_its_arguments_unchanged(string operation, string method, string signature, object?[] arguments)
    {
        var vibrator = Make();
        // Counted after Make, so that the constructor call is not taken for the vibration.
        var before = PluginCalls.Count;

        switch (operation)
        {
            case "one shot":
                vibrator.Vibrate((long)arguments[0]!, (int)arguments[1]!);
                break;
            case "predefined":
                vibrator.VibratePredefined((int)arguments[0]!);
                break;
            case "waveform with amplitudes":
                vibrator.VibrateWaveform((long[])arguments[0]!, (int[])arguments[1]!, (int)arguments[2]!);
                break;
            case "waveform":
                vibrator.VibrateWaveform((long[])arguments[0]!, (int)arguments[1]!);
                break;
            case "composition":
                vibrator.VibrateComposition((int[])arguments[0]!);
                break;
            // Covers the "cancel" row. A new row needs its own case, or it would end up here and
            // fail on the method name.
            default:
                vibrator.Cancel();
                break;
        }

        Assert.Equal(before + 1, PluginCalls.Count);
        var call = PluginCalls[^1];
        Assert.Equal((method, signature), (call.Method, call.Signature));
        Assert.Equal(arguments, call.Arguments);
    }

    [Fact]
    public void A_composition_goes_across_as_one_int_array_not_one_argument_per_id()
    {
        var vibrator = Make();
        vibrator.VibrateComposition([(int)CompositionPrimitiveId.PRIMITIVE_CLICK, (int)CompositionPrimitiveId.PRIMITIVE_SLOW_RISE, (int)CompositionPrimitiveId.PRIMITIVE_TICK]);

        // The plugin method takes a single int array. If the ids were spread out, there would be
        // three arguments here instead of one array holding 1, 5 and 7.
        var argument = Assert.Single(PluginCalls[^1].Arguments);
        Assert.Equal(new[] { 1, 5, 7 }, Assert.IsType<int[]>(argument));
    }

    [Fact]
    public void The_two_waveforms_reach_two_plugin_methods_of_one_name()
    {
        var vibrator = Make();
        vibrator.VibrateWaveform([10, 20], [100, 200], -1);
        vibrator.VibrateWaveform([10, 20], -1);

        Assert.Equal(
            ["VibrateWaveform ([J[II)V", "VibrateWaveform ([JI)V"],
            PluginCalls.Skip(1).Select(call => $"{call.Method} {call.Signature}"));
    }

    [Fact]
    public void Absent_timings_go_across_as_a_java_null()
    {
        var vibrator = Make();
        // The null is passed on as an argument in its place, so the call still has two arguments
        // and the repeat index stays second.
        vibrator.VibrateWaveform(null, 0);

        Assert.Equal([null, 0], PluginCalls[^1].Arguments);
    }

    /// <summary>
    /// The ways in which creation can end without a plugin object. The test builds a matching phone
    /// for each name.
    /// </summary>
    public static TheoryData<string> BrokenPlugins => ["no activity", "no plugin class", "constructor throws"];

    [Theory]
    [MemberData(nameof(BrokenPlugins))]
    public void Without_a_plugin_object_the_queries_answer_no_and_the_vibrations_do_nothing(string broken)
    {
        // This phone replaces the one from the constructor. Each case lacks one thing: the
        // activity, the class, or a constructor that succeeds. HasVibrator is scripted as true
        // where the class exists, so a false answer below can only come from the missing object.
        var phone = new RecordingAndroidBridge(withActivity: broken != "no activity");
        if (broken == "no activity")
        {
            phone.DefineClass(Plugin);
        }

        if (broken != "no plugin class")
        {
            phone.Answer(Plugin, "HasVibrator", true);
        }

        if (broken == "constructor throws")
        {
            phone.FailConstruction(Plugin, "java.lang.SecurityException: no VIBRATE permission");
        }

        AndroidBridge.Current = phone;
        // Clears lines logged earlier, because the last assertion compares the whole log.
        _log.Clear();

        var vibrator = Make();

        Assert.Empty(phone.Objects);
        Assert.False(vibrator.HasVibrator());
        Assert.False(vibrator.HasAmplitudeControl());
        Assert.Null(vibrator.EffectSupported());
        Assert.Null(vibrator.PrimitivesSupported());
        vibrator.Vibrate(100, 255);
        vibrator.VibrateWaveform([0, 100], 0);
        vibrator.VibrateComposition([1]);
        vibrator.Cancel();
        // Destroying a component that has no plugin object must also pass quietly, with nothing to
        // release.
        EngineObject.Destroy(vibrator.GameObject);
        _host.Step();

        Assert.Empty(phone.CallsOn(Plugin));
        // The activity is checked before the line is logged. Without one the log stays empty,
        // while the other two cases fail after the line. No further message is expected in any of
        // the three.
        string[] creationLine = broken == "no activity" ? [] : ["[Vibrator] Creating vibrator object"];
        Assert.Equal(creationLine, _log.Entries.Select(entry => entry.Message));
    }

    [Fact]
    public void On_the_desktop_only_the_desktop_stand_in_can_be_the_plugin()
    {
        // The desktop bridge knows the plugin only if the build names the desktop class, so the
        // expected answers follow from comparing the names.
        var standIn = Plugin == DesktopVibrateController.ClassName;
        AndroidBridge.Current = GameDesktop.Bridge();

        var vibrator = Make();

        Assert.Equal(standIn, vibrator.HasVibrator());
        Assert.Equal(standIn, vibrator.EffectSupported() is not null);
        // Has no assertion after it: the point is that the call does not throw, with or without a
        // plugin object.
        vibrator.VibrateWaveform([0, 100], -1);
    }

    [Fact]
    public void Destroying_the_component_releases_the_plugin_object()
    {
        var vibrator = Make();
        var plugin = Assert.Single(_phone.Objects);

        EngineObject.Destroy(vibrator.GameObject);
        // Destroy only marks the object, so the plugin is still held here and is released during
        // the next step.
        Assert.False(plugin.IsReleased);
        _host.Step();

        Assert.True(plugin.IsReleased);
    }

    [Fact]
    public void Each_component_makes_its_own_plugin_object()
    {
        _phone.Answer(Plugin, "HasVibrator", true);
        var first = Make();
        // The clone must construct its own plugin object and not share the first one's. With a
        // shared object, destroying the first component would release it under the second.
        var second = GameObject.Instantiate(first.GameObject, null).GetComponent<Vibrator>()!;

        Assert.Equal(2, _phone.Objects.Count);
        EngineObject.Destroy(first.GameObject);
        _host.Step();

        // Objects are listed in the order of creation, so index 0 belongs to the first component
        // and index 1 to the clone.
        Assert.True(_phone.Objects[0].IsReleased);
        Assert.False(_phone.Objects[1].IsReleased);
        Assert.True(second.HasVibrator());
    }
}
