using System.Text;

namespace Popsmith.Platform.Services;

/// <summary>
/// JNI method descriptors, such as "([J[II)V": worked out from a call's arguments, and checked against the
/// arguments of a call. Two Java methods of one name are told apart by these, so an argument of a type Java
/// has no match for is refused rather than guessed.
/// </summary>
public static class JavaSignature
{
    private const string ObjectCode = "Ljava/lang/Object;";

    public static string Of(Type resultType, ReadOnlySpan<object?> args)
    {
        ArgumentNullException.ThrowIfNull(resultType);
        var descriptor = new StringBuilder("(");
        foreach (var arg in args)
        {
            descriptor.Append(ArgumentCode(arg));
        }

        return descriptor.Append(')').Append(ResultCode(resultType)).ToString();
    }

    public static string ResultCode(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(void))
        {
            return "V";
        }

        if (typeof(IJavaObject).IsAssignableFrom(type))
        {
            return ObjectCode;
        }

        return TypeCode(type) ?? throw new ArgumentException($"Java has no type for a result of {type.Name}.", nameof(type));
    }

    /// <summary>The parameter codes of a descriptor, in order ("([J[II)V" gives "[J", "[I", "I").</summary>
    public static IReadOnlyList<string> Parameters(string signature)
    {
        ArgumentNullException.ThrowIfNull(signature);
        var close = signature.IndexOf(')', StringComparison.Ordinal);
        if (!signature.StartsWith('(') || close < 0)
        {
            throw new ArgumentException($"\"{signature}\" is not a method descriptor.", nameof(signature));
        }

        var codes = new List<string>();
        var i = 1;
        while (i < close)
        {
            var start = i;
            while (signature[i] == '[')
            {
                i++;
            }

            if (signature[i] == 'L')
            {
                i = signature.IndexOf(';', i);
                if (i < 0 || i > close)
                {
                    throw new ArgumentException($"\"{signature}\" is not a method descriptor.", nameof(signature));
                }
            }

            i++;
            codes.Add(signature[start..i]);
        }

        return codes;
    }

    /// <summary>
    /// Whether the arguments fit the descriptor's parameters: one argument per parameter, each of exactly the
    /// parameter's type, a null only for an object or array parameter, a handle only for an object parameter.
    /// </summary>
    public static bool Fits(string signature, ReadOnlySpan<object?> args)
    {
        var parameters = Parameters(signature);
        if (parameters.Count != args.Length)
        {
            return false;
        }

        for (var i = 0; i < args.Length; i++)
        {
            var parameter = parameters[i];
            var fits = args[i] switch
            {
                null => parameter[0] is 'L' or '[',
                IJavaObject => parameter[0] == 'L',
                string => parameter is "Ljava/lang/String;" or ObjectCode,
                var value => TypeCode(value.GetType()) == parameter,
            };

            if (!fits)
            {
                return false;
            }
        }

        return true;
    }

    private static string ArgumentCode(object? arg) => arg switch
    {
        null => throw new ArgumentException("A null argument says nothing of its Java type: give the descriptor.", nameof(arg)),
        IJavaObject handle => "L" + handle.ClassName.Replace('.', '/') + ";",
        _ => TypeCode(arg.GetType())
            ?? throw new ArgumentException($"Java has no type for an argument of {arg.GetType().Name}.", nameof(arg)),
    };

    private static string? TypeCode(Type type)
    {
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            return type.GetArrayRank() == 1 && PrimitiveCode(element) is { } code ? "[" + code : null;
        }

        return type == typeof(string) ? "Ljava/lang/String;" : PrimitiveCode(type);
    }

    // Enums are refused: Java sees their number only when the caller passes it as one.
    private static string? PrimitiveCode(Type type) => type.IsEnum ? null : Type.GetTypeCode(type) switch
    {
        System.TypeCode.Boolean => "Z",
        System.TypeCode.SByte => "B",
        System.TypeCode.Char => "C",
        System.TypeCode.Int16 => "S",
        System.TypeCode.Int32 => "I",
        System.TypeCode.Int64 => "J",
        System.TypeCode.Single => "F",
        System.TypeCode.Double => "D",
        _ => null,
    };
}
