using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.UI;

public enum UiDrawKind : byte
{
    Rectangle,
    RoundedRectangle,

    /// <summary>One laid-out line of text; its box is the line's box and its text starts at the box's left edge.</summary>
    Text,
    Texture,
}

/// <summary>
/// One thing the screen interface draws. Boxes are in screen pixels with the origin at the bottom-left corner
/// of the window and y up (the engine's screen convention); <see cref="TopY"/> gives the top edge for a
/// top-left-origin renderer. Colours already carry every canvas group's alpha and every tint.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public float X;
    public float Y;
    public float Width;
    public float Height;
    public Color Color;

    /// <summary>Corner radius in pixels, for rounded rectangles (and rounded textures, where the host can).</summary>
    public float CornerRadius;

    /// <summary>The line's text, for text commands.</summary>
    public string? Text;

    /// <summary>Font size (line height) in pixels, for text commands.</summary>
    public float FontSize;

    /// <summary>The picture an image shows, for texture commands.</summary>
    public TextureSource? Texture;

    /// <summary>The top edge measured from the top of a window of the given height.</summary>
    public readonly float TopY(int screenHeight) => screenHeight - (Y + Height);
}

/// <summary>
/// The screen interface of one frame, in draw order (later commands on top). The list keeps its storage from
/// frame to frame, so building it allocates nothing once it has grown to the interface's size.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[64];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, Count);

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
            return ref _commands[index];
        }
    }

    public void Clear()
    {
        // Drop the string and texture references so a cleared list keeps nothing alive.
        Array.Clear(_commands, 0, Count);
        Count = 0;
    }

    public void Add(in UiDrawCommand command)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[Count++] = command;
    }

    public void AddRectangle(UiRect box, Color color, float cornerRadius = 0f) => Add(new UiDrawCommand
    {
        Kind = cornerRadius > 0f ? UiDrawKind.RoundedRectangle : UiDrawKind.Rectangle,
        X = box.X,
        Y = box.Y,
        Width = box.Width,
        Height = box.Height,
        Color = color,
        CornerRadius = cornerRadius,
    });

    public void AddTexture(UiRect box, TextureSource texture, Color color, float cornerRadius = 0f) => Add(new UiDrawCommand
    {
        Kind = UiDrawKind.Texture,
        X = box.X,
        Y = box.Y,
        Width = box.Width,
        Height = box.Height,
        Color = color,
        CornerRadius = cornerRadius,
        Texture = texture,
    });

    public void AddText(UiRect lineBox, string text, float fontSize, Color color) => Add(new UiDrawCommand
    {
        Kind = UiDrawKind.Text,
        X = lineBox.X,
        Y = lineBox.Y,
        Width = lineBox.Width,
        Height = lineBox.Height,
        Color = color,
        Text = text,
        FontSize = fontSize,
    });
}
