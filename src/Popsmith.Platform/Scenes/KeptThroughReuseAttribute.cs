namespace Popsmith.Platform.Scenes;

/// <summary>
/// A runtime field that a kept copy's reset leaves as it is: something the component made and set aside to
/// use again (a material, a block), which a new component would otherwise have to make afresh.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptThroughReuseAttribute : Attribute
{
}
