using System.Collections.Concurrent;

namespace Popsmith.Platform.Scenes;

/// <summary>The frame calls a behaviour class overrides; the scene visits a behaviour only for those.</summary>
[Flags]
internal enum FrameCalls : byte
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,

    /// <summary>Not looked up yet: the behaviour has never been enabled.</summary>
    Unknown = 0x80,
}

/// <summary>
/// Finds once per class which frame calls it overrides. A delegate bound to the virtual method resolves to the
/// most derived override, so its declaring type tells whether the class (or a base between it and
/// <see cref="Behaviour"/>) replaced the empty default. Lookups after the first are a dictionary read; the
/// dictionary is concurrent because engines in parallel tests share it, and the facts it holds are the same
/// for every engine.
/// </summary>
internal static class FrameCallDetection
{
    private static readonly ConcurrentDictionary<Type, FrameCalls> ByType = new();

    public static FrameCalls Of(Behaviour behaviour) =>
        ByType.TryGetValue(behaviour.GetType(), out var calls) ? calls : ByType.GetOrAdd(behaviour.GetType(), Detect(behaviour));

    private static FrameCalls Detect(Behaviour behaviour)
    {
        var calls = FrameCalls.None;
        if (((Action)behaviour.Update).Method.DeclaringType != typeof(Behaviour))
        {
            calls |= FrameCalls.Update;
        }

        if (((Action)behaviour.FixedUpdate).Method.DeclaringType != typeof(Behaviour))
        {
            calls |= FrameCalls.FixedUpdate;
        }

        return calls;
    }
}
