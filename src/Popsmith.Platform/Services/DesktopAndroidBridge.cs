using System.Runtime.InteropServices;

namespace Popsmith.Platform.Services;

/// <summary>
/// The bridge on a desktop, where there is no Android: no Android class is found, so a plugin that needs
/// one cannot be made. The engine's player is the desktop game itself, so its current activity is a plain
/// handle. A game may define desktop stand-ins for its own Android classes (<see cref="DefineClass"/>), which
/// are then constructed by their class names as the real ones would be.
/// </summary>
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    private readonly DesktopActivity _activity = new();
    private readonly Dictionary<string, Func<object?[], IJavaObject>> _classes = new(StringComparer.Ordinal);

    public DeviceType DeviceType => DeviceType.Desktop;

    public string DeviceModel { get; } = ReadModel();

    public string DeviceName => Environment.MachineName;

    /// <summary>
    /// Makes <paramref name="className"/> constructible: <paramref name="construct"/> gets the constructor's
    /// arguments and throws a <see cref="JavaBridgeException"/> for ones its class has no constructor for.
    /// Defining a class again replaces its stand-in.
    /// </summary>
    public void DefineClass(string className, Func<object?[], IJavaObject> construct)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(construct);
        _classes[className] = construct;
    }

    public T? GetStatic<T>(string className, string fieldName)
    {
        if (className == AndroidBridge.PlayerClass && fieldName == AndroidBridge.CurrentActivityField && _activity is T activity)
        {
            return activity;
        }

        throw Missing(className);
    }

    public IJavaObject NewObject(string className, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return _classes.TryGetValue(className, out var construct) ? construct(args) : throw Missing(className);
    }

    private static JavaBridgeException Missing(string className) =>
        new($"Class not found: {className} (there is no Android on this desktop).");

    private static string ReadModel()
    {
        const string productName = "/sys/class/dmi/id/product_name";
        try
        {
            if (File.Exists(productName) && File.ReadAllText(productName).Trim() is { Length: > 0 } model)
            {
                return model;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Some machines keep the firmware's names unreadable; the system's name serves instead.
        }

        return RuntimeInformation.OSDescription;
    }

    private sealed class DesktopActivity : IJavaObject
    {
        public string ClassName => "com.popsmith.platform.DesktopActivity";

        public object? Invoke(string methodName, string signature, params object?[] args) =>
            throw new JavaBridgeException($"No method {ClassName}.{methodName}{signature}.");

        public void Dispose()
        {
        }
    }
}
