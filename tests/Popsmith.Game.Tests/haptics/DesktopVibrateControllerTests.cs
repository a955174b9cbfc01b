using Orbane;
using Orbane.Vibrator;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Services;

namespace Popsmith.Game.Tests.Vibration;

/// <summary>The desktop stand-in of the vibrator plugin, playing through the haptics device on the engine's clock.</summary>
public sealed class DesktopVibrateControllerTests : IDisposable
{
    private sealed class FakeDevice : IHapticsDevice
    {
        public List<string> Calls { get; } = [];

        public bool SupportsImpact => false;

        public void PlayImpact(HapticImpact impact) => Calls.Add($"impact {impact}");

        /// <summary>
        /// The time stamp lets one string check both when a pulse started and how long it lasts.
        /// </summary>
        public void Vibrate(float seconds) => Calls.Add($"{Popsmith.Platform.Timing.Time.UnscaledElapsed:0.00} vibrate {seconds:0.000}");

        public int RumbleGamepads(float lowFrequency, float highFrequency, float seconds)
        {
            Calls.Add($"rumble {lowFrequency:0.00}");
            return 0;
        }
    }

    private readonly IHapticsDevice _previousDevice = Haptics.Device;
    private readonly FakeDevice _device = new();

    public DesktopVibrateControllerTests() => Haptics.Device = _device;

    public void Dispose() => Haptics.Device = _previousDevice;

    /// <summary>
    /// Leaves out the rumble calls, which the fake records in the same list.
    /// </summary>
    private List<string> Vibrations => _device.Calls.FindAll(call => call.Contains("vibrate", StringComparison.Ordinal));

    private static IJavaObject StandIn()
    {
        var desktop = new DesktopAndroidBridge();
        DesktopVibrateController.DefineOn(desktop);
        return desktop.NewObject(DesktopVibrateController.ClassName, desktop.CurrentActivity());
    }

    [Fact]
    public void The_stand_in_is_made_by_its_class_name_with_the_current_activity_only()
    {
        var desktop = new DesktopAndroidBridge();
        Assert.Throws<JavaBridgeException>(() => desktop.NewObject(DesktopVibrateController.ClassName, desktop.CurrentActivity()));

        new PopsmithModule().AddDesktopClasses(desktop);

        Assert.Equal(DesktopVibrateController.ClassName, desktop.NewObject(DesktopVibrateController.ClassName, desktop.CurrentActivity()).ClassName);
        // The class is known by now, so this failure is due to the missing activity argument.
        Assert.Throws<JavaBridgeException>(() => desktop.NewObject(DesktopVibrateController.ClassName));
    }

    [Fact]
    public void The_desktop_stand_in_answers_the_plugins_questions()
    {
        var standIn = StandIn();

        Assert.True(standIn.Call<bool>("HasVibrator"));
        Assert.True(standIn.Call<bool>("HasAmplitudeControl"));
        Assert.Equal([1, 1, 1, 1], standIn.Call<int[]>("EffectSupported")!);
        Assert.Equal(5, standIn.Call<bool[]>("PrimitivesSupported")!.Length);
        // J in the signature stands for a long, so the int 100 is refused. The one-shot test
        // passes 300L.
        Assert.Throws<JavaBridgeException>(() => standIn.Invoke("Vibrate", "(JI)V", 100, 1));
        Assert.Throws<JavaBridgeException>(() => standIn.Call("Rumble"));
    }

    [Fact]
    public void A_waveform_on_the_stand_in_vibrates_its_on_steps_at_their_times_and_once_without_repeat()
    {
        using var host = new HeadlessHost();
        var standIn = StandIn();

        host.Step(0.05f);
        // Without amplitudes the steps alternate, beginning with a pause. Started at 0.05 s, it
        // waits 0.1 s, vibrates 0.2 s from 0.15, pauses 0.1 s and vibrates 0.05 s from 0.45. The
        // -1 means no repeat.
        standIn.Invoke("VibrateWaveform", "([JI)V", new long[] { 100, 200, 100, 50 }, -1);
        host.StepFrames(20, 0.05f);

        Assert.Equal(["0.15 vibrate 0.200", "0.45 vibrate 0.050"], Vibrations);
        Assert.False(host.Engine.GetSystem<DesktopVibrationPlayer>().IsPlaying);
    }

    [Fact]
    public void A_repeating_waveform_loops_from_its_repeat_index_until_cancelled()
    {
        using var host = new HeadlessHost();
        var standIn = StandIn();

        // With amplitudes given, a step is on when its amplitude is above zero, so this one
        // vibrates at once. It then loops over steps 1 and 2, a pause and a pulse, giving pulses
        // at 0.2 s and 0.4 s. The cancel at 0.5 s comes before the one due at 0.6 s.
        standIn.Invoke("VibrateWaveform", "([J[II)V", new long[] { 100, 100, 100 }, new[] { 255, 0, 51 }, 1);
        host.StepFrames(10, 0.05f);
        standIn.Call("Cancel");
        host.StepFrames(10, 0.05f);

        Assert.Equal(["0.00 vibrate 0.100", "0.20 vibrate 0.100", "0.40 vibrate 0.100"], Vibrations);
        // Rumble strength is the amplitude over 255: 255 gives 1.00 and 51 gives 0.20.
        Assert.Equal(["rumble 1.00", "rumble 0.20", "rumble 0.20"], _device.Calls.FindAll(call => call.StartsWith("rumble", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_repeating_waveform_of_no_length_plays_once_instead_of_hanging_the_frame()
    {
        using var host = new HeadlessHost();
        var standIn = StandIn();

        // Repeating from step 0 would never move time forward here, as both steps last zero. Null
        // timings are taken in the same way, with nothing played and nothing thrown.
        standIn.Invoke("VibrateWaveform", "([JI)V", new long[] { 0, 0 }, 0);
        standIn.Invoke("VibrateWaveform", "([JI)V", null, 0);
        host.StepFrames(3, 0.05f);

        Assert.Empty(Vibrations);
        Assert.False(host.Engine.GetSystem<DesktopVibrationPlayer>().IsPlaying);
    }

    [Fact]
    public void One_shots_effects_and_compositions_play_on_the_stand_in()
    {
        using var host = new HeadlessHost();
        var standIn = StandIn();

        standIn.Invoke("Vibrate", "(JI)V", 300L, 255);
        host.StepFrames(10, 0.05f);
        // Ten frames of 0.05 s have passed, so this begins at 0.50 s. Effect 1 gives two 20 ms
        // pulses 0.1 s apart.
        standIn.Invoke("VibratePredefined", "(I)V", 1);
        host.StepFrames(10, 0.05f);
        // Begins at 1.00 s and plays its two primitives one after the other: 20 ms for 1, then 10
        // ms for 7 at 1.05 s.
        standIn.Invoke("VibrateComposition", "([I)V", [new[] { 1, 7 }]);
        host.StepFrames(10, 0.05f);

        Assert.Equal(["0.00 vibrate 0.300", "0.50 vibrate 0.020", "0.60 vibrate 0.020", "1.00 vibrate 0.020", "1.05 vibrate 0.010"], Vibrations);
    }
}
