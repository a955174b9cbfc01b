/*
 * Exercises two bridges to Java objects: the desktop one, which makes only classes the game has
 * defined, and a recording one that plays a phone. The desktop tests define a class with a factory
 * and watch which arguments reach it. The recording tests prepare classes by name first, then
 * create objects, call them and look at the stored calls. Requests that cannot be met are expected
 * to end in a JavaBridgeException.
 */
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Tests.Services;

public sealed class AndroidBridgeTests
{
    private const string Plugin = "com.example.Plugin";

    /// <summary>
    /// Does nothing when called; its type alone shows that an object came from the test's factory.
    /// </summary>
    private sealed class Dummy : IJavaObject
    {
        public string ClassName => Plugin;

        public object? Invoke(string methodName, string signature, params object?[] args) => null;

        public void Dispose()
        {
        }
    }

    [Fact]
    public void The_desktop_finds_no_android_class_but_has_the_players_activity_and_says_it_is_a_desktop()
    {
        var desktop = new DesktopAndroidBridge();

        Assert.Equal(DeviceType.Desktop, desktop.DeviceType);
        Assert.Equal(Environment.MachineName, desktop.DeviceName);
        Assert.False(string.IsNullOrWhiteSpace(desktop.DeviceModel));
        // Getting the activity must succeed, so the exceptions below come from the missing classes
        // and not from the argument.
        var activity = desktop.CurrentActivity();
        Assert.Throws<JavaBridgeException>(() => desktop.NewObject("com.orbane.vibrator.VibrateController", activity));
        Assert.Throws<JavaBridgeException>(() => desktop.GetStatic<IJavaObject>("android.os.Build", "MODEL"));
        Assert.Throws<JavaBridgeException>(() => desktop.NewObject("com.popsmith.desktop.VibrateController", activity));
    }

    [Fact]
    public void A_class_the_game_defines_on_the_desktop_is_made_by_its_name_with_the_arguments_given()
    {
        var desktop = new DesktopAndroidBridge();
        var made = new List<object?[]>();
        desktop.DefineClass(Plugin, args =>
        {
            // Recorded before the argument count is judged, so the refused call without arguments
            // is listed too. That gives lengths 1 and 0, while the undefined class never reaches
            // the factory.
            made.Add(args);
            return args.Length == 1 ? new Dummy() : throw new JavaBridgeException("no such constructor");
        });

        var activity = desktop.CurrentActivity();
        var first = desktop.NewObject(Plugin, activity);
        Assert.Throws<JavaBridgeException>(() => desktop.NewObject(Plugin));
        Assert.Throws<JavaBridgeException>(() => desktop.NewObject("com.example.Other", activity));

        Assert.IsType<Dummy>(first);
        Assert.Equal([1, 0], made.Select(args => args.Length));
        Assert.Same(activity, made[0][0]);
    }

    [Fact]
    public void The_recording_phone_makes_only_known_classes_and_refuses_calls_that_fit_no_method()
    {
        var phone = new RecordingAndroidBridge();
        Assert.Throws<JavaBridgeException>(() => phone.NewObject(Plugin));
        // Construction fails with exactly the text given here, unlike a class the phone has never
        // heard of.
        phone.FailConstruction("com.example.Broken", "boom");
        Assert.Equal("boom", Assert.Throws<JavaBridgeException>(() => phone.NewObject("com.example.Broken")).Message);

        // Preparing an answer also makes the class known; the same NewObject call threw a few
        // lines earlier.
        phone.Answer(Plugin, "Count", 3);
        var plugin = phone.NewObject(Plugin, phone.CurrentActivity());
        Assert.Equal(3, plugin.Call<int>("Count"));
        // The signature takes a single int array, so three separate ints fit no such method.
        Assert.Throws<JavaBridgeException>(() => plugin.Invoke("Play", "([I)V", 1, 2, 3));

        var sent = new[] { 1, 2 };
        plugin.Call("Play", sent);
        // Changing the array after the call must not alter the record, which still reads 1, 2; the
        // recorder therefore has to keep a copy.
        sent[0] = 9;
        Assert.Equal([1, 2], (int[])phone.CallsOn(Plugin)[^1].Arguments[0]!);

        plugin.Dispose();
        Assert.Throws<ObjectDisposedException>(() => plugin.Call("Play", sent));
    }

    [Fact]
    public void Without_an_activity_the_recording_phone_has_no_player_field()
    {
        Assert.Throws<JavaBridgeException>(() => new RecordingAndroidBridge(withActivity: false).CurrentActivity());
    }
}
