using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Popsmith.Platform.Scenes;

/// <summary>
/// A component's runtime state as a newly made one has it: every field that a copy does not take from its
/// template (what the constructor and the field initialisers set, and the engine's own lifecycle marks) is
/// written from a blank instance made once per class, by one compiled method per class, so resetting a kept
/// copy boxes nothing. A class qualifies only when its blank holds no object of its own in those fields (a
/// list or a buffer made by an initialiser would be shared by every reset copy); nulls, texts and empty
/// arrays are shared safely. The owner link of a component (its object) is kept, and so are the fields a class
/// marks <see cref="KeptThroughReuseAttribute"/> (what it set aside to use again).
/// </summary>
internal sealed class FreshState
{
    private static readonly ConcurrentDictionary<Type, FreshState?> States = new();
    private static readonly FieldInfo OwnerField = typeof(Component).GetField("_gameObject", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly object _blank;
    private readonly Action<object, object> _write;

    private FreshState(object blank, Action<object, object> write)
    {
        _blank = blank;
        _write = write;
    }

    /// <summary>The fresh state of a component class, or null when a copy of it cannot be reset safely.</summary>
    public static FreshState? Of(Type type) => States.TryGetValue(type, out var state) ? state : States.GetOrAdd(type, Build);

    /// <summary>Writes the blank's runtime fields into the component.</summary>
    public void Reset(Component target) => _write(_blank, target);

    private static FreshState? Build(Type type)
    {
        if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || !SerializedFields.HasParameterlessConstructor(type))
        {
            return null;
        }

        var blank = Activator.CreateInstance(type, nonPublic: true)!;
        var authored = new HashSet<FieldInfo>(SerializedFields.Of(type));
        var runtime = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (authored.Contains(field) || field == OwnerField || field.IsDefined(typeof(KeptThroughReuseAttribute), false))
                {
                    continue;
                }

                if (!IsShareable(field.GetValue(blank)))
                {
                    return null;
                }

                runtime.Add(field);
            }
        }

        return new FreshState(blank, Compile(type, runtime));
    }

    private static bool IsShareable(object? value) => value is null or string || value.GetType().IsValueType || value is Array { Length: 0 };

    // Read-only fields are written too (a fresh copy's readonly values are its initialisers'), which only
    // emitted code may do.
    private static Action<object, object> Compile(Type type, List<FieldInfo> fields)
    {
        var method = new DynamicMethod($"FreshState<{type.Name}>", null, [typeof(object), typeof(object)], typeof(FreshState).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var field in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Stfld, field);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
