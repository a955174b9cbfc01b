namespace Popsmith.Platform.Services;

/// <summary>One crossing of the bridge: a construction ("&lt;init&gt;"), a static read or a method call.</summary>
public sealed record JavaCall(string ClassName, string Method, string Signature, IReadOnlyList<object?> Arguments);

/// <summary>
/// A phone for tests: it records every crossing in order and answers from a script. Only classes that were
/// defined (or given an answer) exist; the player's current activity is there unless the phone is made
/// without it. A method with no scripted answer returns the default of its result type.
/// </summary>
public sealed class RecordingAndroidBridge : IAndroidBridge
{
    public const string ActivityClass = "android.app.Activity";

    private readonly List<JavaCall> _calls = [];
    private readonly List<RecordingJavaObject> _objects = [];
    private readonly HashSet<string> _classes = [];
    private readonly Dictionary<(string Class, string Field), object?> _statics = [];
    private readonly Dictionary<(string Class, string Method), object?> _answers = [];
    private readonly Dictionary<string, string> _failingConstructors = [];

    public RecordingAndroidBridge(bool withActivity = true)
    {
        if (withActivity)
        {
            Activity = new RecordingJavaObject(this, ActivityClass);
            SetStatic(AndroidBridge.PlayerClass, AndroidBridge.CurrentActivityField, Activity);
        }
    }

    public DeviceType DeviceType { get; set; } = DeviceType.Handheld;

    public string DeviceModel { get; set; } = "Test Phone 1";

    public string DeviceName { get; set; } = "test-phone";

    public RecordingJavaObject? Activity { get; }

    /// <summary>Every crossing, oldest first.</summary>
    public IReadOnlyList<JavaCall> Calls => _calls;

    /// <summary>Every object constructed through the bridge, oldest first.</summary>
    public IReadOnlyList<RecordingJavaObject> Objects => _objects;

    public void DefineClass(string className) => _classes.Add(className);

    public void SetStatic(string className, string fieldName, object? value)
    {
        _classes.Add(className);
        _statics[(className, fieldName)] = value;
    }

    /// <summary>Every object of the class answers the method with <paramref name="result"/>.</summary>
    public void Answer(string className, string methodName, object? result)
    {
        _classes.Add(className);
        _answers[(className, methodName)] = result;
    }

    /// <summary>The class exists but its constructor throws on the Java side.</summary>
    public void FailConstruction(string className, string message)
    {
        _classes.Add(className);
        _failingConstructors[className] = message;
    }

    /// <summary>The method calls made on objects of the class, oldest first.</summary>
    public IReadOnlyList<JavaCall> CallsOn(string className) =>
        _calls.FindAll(call => call.ClassName == className && call.Method != "<init>" && !call.Method.StartsWith("static ", StringComparison.Ordinal));

    public T? GetStatic<T>(string className, string fieldName)
    {
        Record(className, "static " + fieldName, JavaSignature.ResultCode(typeof(T)), []);
        if (!_statics.TryGetValue((className, fieldName), out var value))
        {
            throw new JavaBridgeException($"No static field {className}.{fieldName}.");
        }

        return (T?)value;
    }

    public IJavaObject NewObject(string className, params object?[] args)
    {
        Record(className, "<init>", JavaSignature.Of(typeof(void), args), args);
        if (!_classes.Contains(className))
        {
            throw new JavaBridgeException($"Class not found: {className}.");
        }

        if (_failingConstructors.TryGetValue(className, out var message))
        {
            throw new JavaBridgeException(message);
        }

        var made = new RecordingJavaObject(this, className);
        _objects.Add(made);
        return made;
    }

    internal object? Invoke(RecordingJavaObject target, string methodName, string signature, object?[] args)
    {
        ObjectDisposedException.ThrowIf(target.IsReleased, target);
        Record(target.ClassName, methodName, signature, args);

        // A real bridge finds no method when the arguments do not fit the descriptor.
        if (!JavaSignature.Fits(signature, args))
        {
            throw new JavaBridgeException($"No method {target.ClassName}.{methodName}{signature} takes these arguments.");
        }

        return _answers.TryGetValue((target.ClassName, methodName), out var answer) ? answer : null;
    }

    // Arrays are copied: a caller that reuses its buffer must not rewrite what was sent.
    private void Record(string className, string method, string signature, object?[] args)
    {
        var copied = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            copied[i] = args[i] is Array array ? array.Clone() : args[i];
        }

        _calls.Add(new JavaCall(className, method, signature, copied));
    }
}

public sealed class RecordingJavaObject : IJavaObject
{
    private readonly RecordingAndroidBridge _bridge;

    internal RecordingJavaObject(RecordingAndroidBridge bridge, string className)
    {
        _bridge = bridge;
        ClassName = className;
    }

    public string ClassName { get; }

    public bool IsReleased { get; private set; }

    public object? Invoke(string methodName, string signature, params object?[] args) =>
        _bridge.Invoke(this, methodName, signature, args);

    public void Dispose() => IsReleased = true;
}
