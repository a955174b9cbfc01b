using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Popsmith.Platform.Scenes;

/// <summary>
/// How the authored fields of one class are copied from a template to its copy. Reading and writing a field by
/// reflection boxes a value (a float, a flag, a vector) on every copy of every object, which made the garbage
/// of a level's toy and mould; a value field of a class that is copied again is copied by a small compiled
/// assignment instead, made once for the field. The first copy keeps to reflection, so start-up, which copies
/// each class once, compiles nothing.
/// </summary>
internal sealed class FieldCopyPlan
{
    private static readonly ConcurrentDictionary<Type, FieldCopyPlan> Plans = new();

    private Action<object, object>?[]? _direct;
    private int _copies;

    private FieldCopyPlan(FieldInfo[] fields) => Fields = fields;

    public FieldInfo[] Fields { get; }

    public static FieldCopyPlan For(Type type, Func<Type, FieldInfo[]> fieldsOf) =>
        Plans.TryGetValue(type, out var plan) ? plan : Plans.GetOrAdd(type, new FieldCopyPlan(fieldsOf(type)));

    /// <summary>Per field, its compiled copy, or null where reflection copies it (references, which are remapped, and read-only fields).</summary>
    public Action<object, object>?[]? DirectCopies()
    {
        if (_direct is { } direct)
        {
            return direct;
        }

        if (Interlocked.Increment(ref _copies) < 2)
        {
            return null;
        }

        direct = new Action<object, object>?[Fields.Length];
        for (var i = 0; i < Fields.Length; i++)
        {
            direct[i] = CompileValueCopy(Fields[i]);
        }

        _direct = direct;
        return direct;
    }

    private static Action<object, object>? CompileValueCopy(FieldInfo field)
    {
        var owner = field.DeclaringType;
        if (!field.FieldType.IsValueType || field.IsInitOnly || owner is null || owner.IsValueType)
        {
            return null;
        }

        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var assign = Expression.Assign(
            Expression.Field(Expression.Convert(target, owner), field),
            Expression.Field(Expression.Convert(source, owner), field));
        return Expression.Lambda<Action<object, object>>(assign, source, target).Compile();
    }
}
