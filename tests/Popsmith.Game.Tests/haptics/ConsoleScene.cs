using System.Numerics;
using Orbane.Vibrator;
using Popsmith.Platform.Hosting;
using Popsmith.Platform.Input;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;
using Popsmith.Platform.UI;
using static Popsmith.TestSupport.UiElements;

namespace Popsmith.Game.Tests.Vibration;

/// <summary>
/// The haptics test console built in code on a 540x960 screen over a scripted phone: the bridge, the report
/// label at the top, the timings field, the repeat toggle and the play and cancel buttons. The phone answers
/// nothing until scripted, so the console's first frame is left to the test.
/// </summary>
internal sealed class ConsoleScene : IDisposable
{
    public static readonly Vector2 Field = new(270, 500);
    public static readonly Vector2 RepeatToggle = new(100, 350);
    public static readonly Vector2 Play = new(150, 200);
    public static readonly Vector2 Cancel = new(400, 200);

    private readonly IAndroidBridge _previousBridge = AndroidBridge.Current;

    public ConsoleScene(RecordingAndroidBridge? phone = null)
    {
        Phone = phone ?? new RecordingAndroidBridge();
        Phone.DefineClass(VibratorPlugin.ClassName);
        AndroidBridge.Current = Phone;
        Vibrator.canVibrate = true;
        Host = new HeadlessHost();
    }

    public RecordingAndroidBridge Phone { get; }

    public HeadlessHost Host { get; }

    public Vibrator Bridge { get; private set; } = null!;

    public VibratorController Console { get; private set; } = null!;

    public Text Label { get; private set; } = null!;

    public InputField TimingsField { get; private set; } = null!;

    public Toggle Repeat { get; private set; } = null!;

    public Button PlayButton { get; private set; } = null!;

    public Button CancelButton { get; private set; } = null!;

    /// <summary>The plugin calls made after creation, as "Method Signature".</summary>
    public IReadOnlyList<JavaCall> PluginCalls => Phone.CallsOn(VibratorPlugin.ClassName);

    public void Answer(string method, object? result) => Phone.Answer(VibratorPlugin.ClassName, method, result);

    /// <summary>Builds the console; its report is written on the next frame.</summary>
    public ConsoleScene Build()
    {
        Bridge = new GameObject("Vibrator").AddComponent<Vibrator>();

        var canvas = new GameObject("Haptics console").AddComponent<Canvas>();
        Label = Element<Text>(canvas.Transform, "Console", 40, 1200, 1000, 680);
        Label.RaycastTarget = false;
        TimingsField = ControlAt<InputField>(canvas.Transform, "Timings", Field);
        Repeat = ControlAt<Toggle>(canvas.Transform, "Repeat", RepeatToggle);
        PlayButton = ControlAt<Button>(canvas.Transform, "Play", Play);
        CancelButton = ControlAt<Button>(canvas.Transform, "Cancel", Cancel);

        Console = new GameObject("Console").AddComponent<VibratorController>();
        Console.vibrator = Bridge;
        Console.console = Label;
        Console.timingsField = TimingsField;
        Console.repeat = Repeat;
        Console.play = PlayButton;
        Console.cancel = CancelButton;
        return this;
    }

    /// <summary>Types the text over whatever the timings field held and ends the edit with Enter.</summary>
    public void Type(string text)
    {
        TimingsField.SetValueWithoutNotify("");
        Tap(Field);
        Host.Input.TypeText(text);
        Host.Input.PressKey(Key.Enter);
        Host.StepFrames(2);
    }

    public void Tap(Vector2 at)
    {
        Host.Input.Tap(at.X, at.Y);
        Host.StepFrames(3);
    }

    public void Dispose()
    {
        Host.Dispose();
        AndroidBridge.Current = _previousBridge;
        Vibrator.canVibrate = true;
    }
}
