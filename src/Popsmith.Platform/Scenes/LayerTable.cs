namespace Popsmith.Platform.Scenes;

/// <summary>
/// The names of the 32 object layers, as one engine or one content library knows them. A fresh table names
/// only the built-in layers; content names the rest, so two libraries (or two engines) never share names.
/// </summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[Layers.Count];

    public LayerTable()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[Layers.UI] = "UI";
    }

    /// <summary>Gives a layer its name; a layer's name is unique, so the name moves if it was elsewhere.</summary>
    public void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Layers.Count);
        ArgumentException.ThrowIfNullOrEmpty(name);
        for (var i = 0; i < Layers.Count; i++)
        {
            if (_names[i] == name)
            {
                _names[i] = "";
            }
        }

        _names[layer] = name;
    }

    /// <summary>Takes every name the other table gives, leaving the layers it leaves unnamed as they are.</summary>
    public void DefineAll(LayerTable other)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (var i = 0; i < Layers.Count; i++)
        {
            if (other._names[i].Length > 0)
            {
                Define(i, other._names[i]);
            }
        }
    }

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < Layers.Count; i++)
        {
            if (_names[i].Length > 0 && _names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < Layers.Count ? _names[layer] : "";

    /// <summary>A bit mask with the named layers set; unknown names are left out.</summary>
    public int GetMask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
