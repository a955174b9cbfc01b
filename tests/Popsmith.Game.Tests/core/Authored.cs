using Popsmith.Platform.Scenes;

namespace Popsmith.Game.Tests.Core;

/// <summary>Sets authored fields by their names, the way the content files do.</summary>
internal static class Authored
{
    public static T Set<T>(this T target, string field, object? value)
        where T : class
    {
        var info = SerializedFields.Find(target.GetType(), field)
            ?? throw new ArgumentException($"{target.GetType().Name} has no authored field '{field}'.", nameof(field));
        info.SetValue(target, value);
        return target;
    }
}
