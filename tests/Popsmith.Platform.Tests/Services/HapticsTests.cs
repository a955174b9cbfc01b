/*
 * Tests how the static Haptics passes an impact request to its device and records it. Each test
 * installs a device, a FakeDevice that lists its calls or the desktop one, then asks for impacts
 * and compares the calls and recorded requests. Device, switch and records are static and outlive
 * a test, so the constructor empties the records and Dispose puts the device back and the switch
 * on.
 */
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Tests.Services;

public sealed class HapticsTests : IDisposable
{
    private sealed class FakeDevice(bool supportsImpact) : IHapticsDevice
    {
        public List<string> Calls { get; } = [];

        public bool SupportsImpact => supportsImpact;

        public void PlayImpact(HapticImpact impact) => Calls.Add($"impact {impact}");

        public void Vibrate(float seconds) => Calls.Add("vibrate");

        public int RumbleGamepads(float lowFrequency, float highFrequency, float seconds)
        {
            Calls.Add("rumble");
            return 2;
        }
    }

    /// <summary>
    /// Field initializers run before the constructor and the test body, so this holds the device
    /// that was set before the test replaced it.
    /// </summary>
    private readonly IHapticsDevice _previous = Haptics.Device;

    public HapticsTests() => Haptics.ClearRecorded();

    public void Dispose()
    {
        Haptics.Device = _previous;
        Haptics.Enabled = true;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_haptics_switched_off_no_request_reaches_a_device(bool supportsImpact)
    {
        var device = new FakeDevice(supportsImpact);
        Haptics.Device = device;
        Haptics.Enabled = false;

        Haptics.Impact(HapticImpact.Heavy);

        Assert.Empty(device.Calls);
        // A request made while switched off is not recorded either, so the list shows only what
        // was passed on.
        Assert.Empty(Haptics.Requests);

        Haptics.Enabled = true;
        Haptics.Impact(HapticImpact.Heavy);
        // The same device now gets two calls, feedback or vibration plus the rumble, which proves
        // that the empty list above was due to the switch.
        Assert.Equal(2, device.Calls.Count);
    }

    /// <summary>
    /// With impact support the device plays "impact Rigid"; without it, it vibrates and the request
    /// is marked as fallen back. The rumble comes second in both rows.
    /// </summary>
    [Theory]
    [InlineData(true, "impact Rigid", false)]
    [InlineData(false, "vibrate", true)]
    public void Impact_uses_the_device_feedback_or_falls_back_to_vibration_and_always_rumbles(bool supportsImpact, string first, bool fellBack)
    {
        var device = new FakeDevice(supportsImpact);
        Haptics.Device = device;

        Haptics.Impact(HapticImpact.Rigid);

        Assert.Equal([first, "rumble"], device.Calls);
        var request = Assert.Single(Haptics.Requests);
        Assert.Equal(HapticImpact.Rigid, request.Impact);
        Assert.Equal(fellBack, request.FellBackToVibration);
    }

    [Fact]
    public void Desktop_device_does_nothing_but_every_request_is_recorded()
    {
        Haptics.Device = new DesktopHapticsDevice();
        // Makes five requests more than the list may hold, so the count has to stop at MaxRecorded
        // instead of growing with every impact.
        for (var i = 0; i < Haptics.MaxRecorded + 5; i++)
        {
            Haptics.Impact(HapticImpact.Light);
        }

        Assert.Equal(Haptics.MaxRecorded, Haptics.Requests.Count);
    }
}
