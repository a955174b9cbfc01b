namespace Popsmith.Platform.Rendering;

/// <summary>
/// Shader properties are addressed by small integer ids, looked up once from their names and kept in static
/// fields by their users, so per-frame colour changes never hash strings.
/// </summary>
public static class ShaderProperty
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [];

    /// <summary>The tint multiplied into the base map ("_BaseColor").</summary>
    public static readonly int BaseColor = ToId("_BaseColor");

    /// <summary>The base texture ("_BaseMap").</summary>
    public static readonly int BaseMap = ToId("_BaseMap");

    /// <summary>The base texture's scale (x, y) and offset (z, w), the way shaders receive it ("_BaseMap_ST").</summary>
    public static readonly int BaseMapST = ToId("_BaseMap_ST");

    /// <summary>The id for a name; the same name always gives the same id within a process.</summary>
    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids.Add(name, id);
            }

            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (Ids)
        {
            return (uint)id < (uint)Names.Count ? Names[id] : "";
        }
    }

    /// <summary>A property id that is the texture-transform of a texture property ("_X" to "_X_ST").</summary>
    internal static int TransformOf(int textureId) => textureId == BaseMap ? BaseMapST : ToId(NameOf(textureId) + "_ST");
}
