namespace Popsmith.Platform.Scenes;

/// <summary>
/// The 32 object layers and the current engine's names for them (<see cref="Engine.Layers"/>). "Default" is 0
/// and "UI" is 5; the game names the rest in its content. Outside any engine only the built-in names are known.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int UI = 5;

    // Read when no engine is current; nothing ever defines a name in it.
    private static readonly LayerTable BuiltIn = new();

    private static LayerTable Table => Engine.CurrentOrNull?.Layers ?? BuiltIn;

    /// <summary>Gives a layer of the current engine its name; a layer's name is unique, so the name moves if it was elsewhere.</summary>
    public static void Define(int layer, string name) => Engine.Current.Layers.Define(layer, name);

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => Table.NameToLayer(name);

    public static string LayerToName(int layer) => Table.LayerToName(layer);

    /// <summary>A bit mask with the named layers set; unknown names are left out.</summary>
    public static int GetMask(params string[] names) => Table.GetMask(names);
}
