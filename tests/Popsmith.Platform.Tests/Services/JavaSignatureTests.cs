/*
 * Pins how JavaSignature derives a JNI method descriptor from a .NET result type and an argument
 * array, and how it judges an existing descriptor against arguments. Theories draw their rows from
 * static tables: one where Of and Fits must agree, one of arguments that Of must refuse, and one
 * that puts nulls and near misses to Fits alone. Parameters is tested separately, as the reader of
 * a descriptor's parameter list.
 */
using Popsmith.Platform.Services;

namespace Popsmith.Platform.Tests.Services;

public sealed class JavaSignatureTests
{
    /// <summary>
    /// A boxed enum value keeps its own type rather than its underlying int, which is why it
    /// belongs among the refused arguments.
    /// </summary>
    private enum Strength
    {
        Weak,
    }

    public static TheoryData<string, Type, object?[]> Descriptors => new()
    {
        { "()V", typeof(void), [] },
        { "(JI)V", typeof(void), [5L, 3] },
        { "([J[II)V", typeof(void), [new long[] { 1 }, new[] { 2 }, -1] },
        { "([JI)V", typeof(void), [new long[] { 1 }, 0] },
        { "([I)V", typeof(void), [new[] { 1, 4, 7 }] },
        { "(ZBCSFD)Z", typeof(bool), [true, (sbyte)1, 'c', (short)2, 1f, 2d] },
        { "(Ljava/lang/String;)[I", typeof(int[]), ["x"] },
        { "()[Z", typeof(bool[]), [] },
    };

    [Theory]
    [MemberData(nameof(Descriptors))]
    public void The_descriptor_follows_from_the_arguments_and_the_result_and_fits_them(string descriptor, Type result, object?[] args)
    {
        Assert.Equal(descriptor, JavaSignature.Of(result, args));
        Assert.True(JavaSignature.Fits(descriptor, args));
    }

    [Fact]
    public void A_handle_argument_is_typed_by_its_class()
    {
        var activity = new RecordingAndroidBridge().Activity!;

        Assert.Equal("(Landroid/app/Activity;)Ljava/lang/Object;", JavaSignature.Of(typeof(IJavaObject), [activity]));
    }

    /// <summary>
    /// The last row carries one null argument: a null has no runtime type from which a descriptor
    /// could be built.
    /// </summary>
    public static TheoryDataRow<object?>[] Refused =>
        [new(Strength.Weak), new(1u), new(new object()), new(new[] { "a" }), new(new int[1, 1]), new((object?)null)];

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_argument_java_has_no_type_for_is_refused_rather_than_guessed(object? arg)
    {
        Assert.Throws<ArgumentException>(() => JavaSignature.Of(typeof(void), [arg]));
    }

    /// <summary>
    /// Types must match without widening, so the int 5 does not fit J. Null fits arrays and classes
    /// but no primitive.
    /// </summary>
    public static TheoryData<string, object?[], bool> Fitting => new()
    {
        { "([I)V", [1, 4, 7], false },
        { "([I)V", [new long[] { 1 }], false },
        { "([JI)V", [null, 0], true },
        { "([JI)V", [new long[] { 1 }], false },
        { "(J)V", [null], false },
        { "(J)V", [5], false },
        { "(Landroid/app/Activity;)V", [null], true },
        { "(Ljava/lang/String;[[J)V", ["s", null], true },
    };

    [Theory]
    [MemberData(nameof(Fitting))]
    public void Arguments_fit_a_descriptor_only_one_for_one_and_of_exactly_its_types(string descriptor, object?[] args, bool fits)
    {
        Assert.Equal(fits, JavaSignature.Fits(descriptor, args));
    }

    [Fact]
    public void The_parameters_of_a_descriptor_are_read_in_order()
    {
        // An array prefix belongs to the type after it and a class name runs to its semicolon, so
        // "[J[II" splits into "[J", "[I" and "I".
        Assert.Equal(["[J", "[I", "I", "Landroid/app/Activity;", "[[Z"], JavaSignature.Parameters("([J[IILandroid/app/Activity;[[Z)V"));
        Assert.Throws<ArgumentException>(() => JavaSignature.Parameters("VibrateWaveform"));
        Assert.Throws<ArgumentException>(() => JavaSignature.Parameters("(Ljava/lang)V"));
    }
}
