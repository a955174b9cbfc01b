namespace Popsmith.Platform.Services;

/// <summary>The kinds of device the platform tells apart.</summary>
public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

/// <summary>
/// A handle to an object on the Java side. Arguments are primitives (bool, sbyte, char, short, int, long,
/// float, double), strings, arrays of primitives, other handles and nulls. A method is picked by its name and
/// its JNI descriptor; <see cref="JavaCalls"/> works the descriptor out from the arguments where none of them
/// is null. Disposing releases the handle only.
/// </summary>
public interface IJavaObject : IDisposable
{
    /// <summary>The fully qualified Java class name, dots between the parts.</summary>
    string ClassName { get; }

    /// <summary>
    /// Calls the method of this name and descriptor, such as "([JI)V". A null argument is a Java null of the
    /// parameter's type. Returns the boxed result (arrays as .NET arrays, objects as handles), or null for
    /// void and for a Java null.
    /// </summary>
    object? Invoke(string methodName, string signature, params object?[] args);
}

public static class JavaCalls
{
    /// <summary>Calls a void method whose descriptor follows from the arguments.</summary>
    public static void Call(this IJavaObject target, string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Invoke(methodName, JavaSignature.Of(typeof(void), args), args);
    }

    /// <summary>Calls a method returning <typeparamref name="T"/>; a Java null comes back as the default.</summary>
    public static T? Call<T>(this IJavaObject target, string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.Invoke(methodName, JavaSignature.Of(typeof(T), args), args) is T result ? result : default;
    }
}

/// <summary>
/// The engine's bridge to the Java side of an Android app, and what the platform says of the device. Every
/// failure to reach a class, field, constructor or method, and every exception thrown on the Java side,
/// comes back as a <see cref="JavaBridgeException"/>.
/// </summary>
public interface IAndroidBridge
{
    DeviceType DeviceType { get; }

    string DeviceModel { get; }

    string DeviceName { get; }

    T? GetStatic<T>(string className, string fieldName);

    IJavaObject NewObject(string className, params object?[] args);
}

public sealed class JavaBridgeException : Exception
{
    public JavaBridgeException()
    {
    }

    public JavaBridgeException(string message)
        : base(message)
    {
    }

    public JavaBridgeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>The bridge the game uses; the desktop one unless a host or a test sets another.</summary>
public static class AndroidBridge
{
    /// <summary>The engine's player class on Android; its static field holds the app's current activity.</summary>
    public const string PlayerClass = "com.popsmith.platform.AndroidPlayer";

    public const string CurrentActivityField = "currentActivity";

    public static IAndroidBridge Current
    {
        get => EngineServices.Current.Get<Choice>().Bridge;
        set => EngineServices.Current.Get<Choice>().Bridge = value ?? throw new ArgumentNullException(nameof(value));
    }


    /// <summary>The app's current activity, read from the player class.</summary>
    public static IJavaObject CurrentActivity(this IAndroidBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        return bridge.GetStatic<IJavaObject>(PlayerClass, CurrentActivityField)
            ?? throw new JavaBridgeException($"{PlayerClass}.{CurrentActivityField} is null.");
    }

    private sealed class Choice
    {
        public IAndroidBridge Bridge = new DesktopAndroidBridge();
    }
}
