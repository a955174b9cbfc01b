/*
 * Connects events named in scene data to component methods found by reflection. Bind goes through
 * the events object, FindEvent gets the event and its delegate type, and MakeListener resolves the
 * target, picks a method through FindMethod and wraps both in a Call of that delegate type. Names
 * and constants are resolved once, while binding; when the event fires, only the target's liveness
 * is checked before the method runs. A faulty entry is skipped and the rest are still bound.
 */
using System.Reflection;
using System.Text.Json;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.UI;

namespace Popsmith.Platform.Content;

/// <summary>
/// Listeners written in a scene: a control's event (a button's OnClick, a slider's OnValueChanged) calls a
/// public method of a component of the same file, with no argument, with the event's own value, or with a
/// constant: {"OnClick": [{"ref": "Managers", "component": "GameManager", "method": "GoToGamePlay"}]}.
/// This is the one place that finds events and methods by name. A listener whose component has been destroyed
/// is skipped.
/// </summary>
internal static class AuthoredEvents
{
    /// <summary>
    /// Non-public members count too, so an event may sit in a private field.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// The report callback takes the object path, the field and the message, in that order.
    /// </summary>
    public static void Bind(Component owner, JsonElement events, ValueReader values, string objectPath, string prefix, Action<string, string, string> report)
    {
        if (events.ValueKind != JsonValueKind.Object)
        {
            report(objectPath, prefix + ".events", "events must be an object of event names and lists of listeners");
            return;
        }

        foreach (var property in events.EnumerateObject())
        {
            var field = $"{prefix}.{property.Name}";
            var uiEvent = FindEvent(owner, property.Name, out var listenerType);
            if (uiEvent is null || listenerType is null)
            {
                report(objectPath, field, $"unknown event: {owner.GetType().Name} has no event '{property.Name}'");
                continue;
            }

            if (property.Value.ValueKind != JsonValueKind.Array)
            {
                report(objectPath, field, "an event takes a list of listeners");
                continue;
            }

            var i = 0;
            foreach (var listener in property.Value.EnumerateArray())
            {
                // The index moves on even when a listener is refused, so a reported place such as
                // OnClick[1] matches the position in the list.
                var at = $"{field}[{i++}]";
                var callback = MakeListener(listener, listenerType, values, objectPath, at, report);
                if (callback is not null)
                {
                    // The event's type argument is known only at run time, so the method is called
                    // by reflection. The callback must have exactly the event's delegate type, or
                    // this call throws.
                    uiEvent.GetType().GetMethod(nameof(UiEvent.AddListener))!.Invoke(uiEvent, [callback]);
                }
            }
        }
    }

    /// <summary>The event object on the component, and the delegate type its listeners have.</summary>
    private static object? FindEvent(Component owner, string name, out Type? listenerType)
    {
        listenerType = null;
        // Goes up one class at a time because reflection on a derived type does not return the
        // private fields of its bases. The most derived match wins, a property before a field, and
        // the members of Component itself are not searched.
        for (var type = owner.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            var value = type.GetProperty(name, Members | BindingFlags.DeclaredOnly)?.GetValue(owner)
                ?? type.GetField(name, Members | BindingFlags.DeclaredOnly)?.GetValue(owner);
            // The event may be several classes below the generic base, whose type argument is the
            // delegate type, for example Action<float> for an event that carries a float.
            for (var t = value?.GetType(); t is not null; t = t.BaseType)
            {
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UiEventBase<>))
                {
                    listenerType = t.GetGenericArguments()[0];
                    return value;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Returns null when the listener cannot be made, and Bind then adds nothing for it.
    /// </summary>
    private static Delegate? MakeListener(JsonElement json, Type listenerType, ValueReader values, string objectPath, string field, Action<string, string, string> report)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("method", out var methodJson) || methodJson.ValueKind != JsonValueKind.String)
        {
            report(objectPath, field, "a listener needs \"ref\" (and \"component\") for its target and \"method\" for what to call");
            return null;
        }

        // Without a "component", the listener calls the first component of the object that has the method.
        var named = json.TryGetProperty("component", out _);
        if (!values.TryRead(json, named ? typeof(Component) : typeof(GameObject), objectPath, field, out var found, ["method", "argument"]))
        {
            return null;
        }

        var eventArgs = listenerType.GetGenericArguments();
        var hasArgument = json.TryGetProperty("argument", out var argumentJson);
        var methodName = methodJson.GetString()!;
        Component? target = null;
        MethodInfo? chosen = null;
        // An object's components are tried in order and the first with a fitting method becomes
        // the target; a named component is the only candidate.
        foreach (var candidate in found is GameObject gameObject ? gameObject.Components : [(Component)found!])
        {
            chosen = FindMethod(candidate.GetType(), methodName, hasArgument, eventArgs);
            if (chosen is not null)
            {
                target = candidate;
                break;
            }
        }

        if (chosen is null || target is null)
        {
            var wants = hasArgument ? "one argument" : eventArgs.Length == 1 ? $"no argument or a {eventArgs[0].Name}" : "no argument";
            var owner = found is GameObject ? $"'{((GameObject)found).Name}'" : found!.GetType().Name;
            report(objectPath, field, $"{owner} has no public method '{methodName}' taking {wants}");
            return null;
        }

        // Stays empty without a constant, which is what a method with no parameters is invoked
        // with.
        object?[] constant = [];
        if (hasArgument)
        {
            // The chosen method's parameter decides how the constant is read, so this has to
            // follow the method search. The value is read once and passed again at each call.
            if (!values.TryRead(argumentJson, chosen.GetParameters()[0].ParameterType, objectPath, field + ".argument", out var argument))
            {
                return null;
            }

            constant = [argument];
        }

        // For an Action<float> event, a method taking a float gets the event's value. A method
        // with no parameters, or one given a constant, goes through Ignoring, which drops that
        // value.
        var passesValue = !hasArgument && chosen.GetParameters().Length == 1;
        var call = new Call(target, chosen, constant);
        // The event's value type is known only here, so the generic wrapper is closed over it at
        // run time and invoked to get the delegate.
        return eventArgs.Length == 0
            ? new Action(call.Invoke)
            : (Delegate)typeof(Call).GetMethod(passesValue ? nameof(Call.Passing) : nameof(Call.Ignoring))!.MakeGenericMethod(eventArgs[0]).Invoke(call, null)!;
    }

    /// <summary>The method a listener calls; with several that fit, the one that takes the value.</summary>
    private static MethodInfo? FindMethod(Type type, string name, bool hasArgument, Type[] eventArgs)
    {
        MethodInfo? chosen = null;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // A method with open type parameters cannot be invoked by reflection.
            if (method.Name != name || method.ContainsGenericParameters)
            {
                continue;
            }

            var parameters = method.GetParameters();
            // With a constant, one parameter of any type fits here, and its type is tested when
            // the constant is read. Without one, an event carrying a float accepts no parameter, a
            // float or an object, but not an int.
            var fits = hasArgument ? parameters.Length == 1
                : parameters.Length == 0 || (eventArgs.Length == 1 && parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(eventArgs[0]));
            // Only a longer parameter list replaces an earlier match, so between equals the first
            // one reflection returns is kept.
            if (fits && (chosen is null || parameters.Length > chosen.GetParameters().Length))
            {
                chosen = method;
            }
        }

        return chosen;
    }

    /// <summary>
    /// Ties a target to its method and constant. The listener stays on the event after the target
    /// is destroyed, so each call tests whether it is alive.
    /// </summary>
    private sealed class Call(Component target, MethodInfo method, object?[] arguments)
    {
        public void Invoke()
        {
            if (EngineObject.IsAlive(target))
            {
                method.Invoke(target, arguments);
            }
        }

        public Action<T> Ignoring<T>() => _ => Invoke();

        /// <summary>
        /// Uses the event's value in place of the stored arguments, which are empty whenever this
        /// wrapper is chosen.
        /// </summary>
        public Action<T> Passing<T>() => value =>
        {
            if (EngineObject.IsAlive(target))
            {
                method.Invoke(target, [value]);
            }
        };
    }
}
