namespace Popsmith.Platform.Content;

/// <summary>
/// A reference the game cannot play without (a level's template, a colour's mesh): content validation refuses it
/// left out, null, or pointing at nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute
{
}

/// <summary>
/// The values an authored number may take, both ends included: the same bounds the class's own setter keeps,
/// since content writes the field directly.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BetweenAttribute(double minimum, double maximum) : Attribute
{
    public double Minimum { get; } = minimum;

    public double Maximum { get; } = maximum;
}

/// <summary>The most entries an authored list or array may hold.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MaxItemsAttribute(int maximum) : Attribute
{
    public int Maximum { get; } = maximum;
}

/// <summary>
/// A check of meaning a class declares once for itself, run after every field of its file is set (references
/// to other objects of the file included): what no single field's rule can say, such as "a level has no more
/// colours than the scene has boxes".
/// </summary>
public interface IContentCheck
{
    void CheckContent(ContentCheckContext check);
}
