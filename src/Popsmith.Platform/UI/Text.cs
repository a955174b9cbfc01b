using Popsmith.Platform.Rendering;

namespace Popsmith.Platform.UI;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A text label: <see cref="Value"/> laid out in its rectangle at <see cref="FontSize"/> canvas units per
/// line, broken at line breaks and, with <see cref="Wrap"/>, at spaces to fit the width. Text that does not
/// fit overflows; nothing is clipped.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>
    /// No text is drawn smaller than this many screen pixels, however small the window makes the canvas: a
    /// label may then outgrow its rectangle a little, but it stays readable.
    /// </summary>
    public const float MinimumPixels = 14f;

    public string Value = "";
    public float FontSize = 48f;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public bool Wrap = true;

    [NonSerialized]
    private readonly TextLayout _layout = new();

    [NonSerialized]
    private int _caretIndex = -1;

    public Text() => Color = Color.Black;

    /// <summary>Where an input field shows its caret (a character index), or -1 for none.</summary>
    internal int CaretIndex
    {
        get => _caretIndex;
        set => _caretIndex = value;
    }

    /// <summary>Width in canvas units of the longest line as laid out on the current screen.</summary>
    public float PreferredWidth => PreferredWidthIn(RectTransform.GetPlacement());

    /// <summary>Width in canvas units of the longest line, laid out for this element placed at <paramref name="placement"/>.</summary>
    public float PreferredWidthIn(in UiPlacement placement)
    {
        var layout = Layout(placement);
        return placement.Scale.X <= 0f ? 0f : layout.MaxWidth / placement.Scale.X;
    }

    protected internal override void Draw(UiDrawList list, in UiPlacement placement, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        var layout = Layout(placement);
        var fontPixels = layout.FontPixels;
        var rect = placement.Rect;
        var blockHeight = layout.Lines.Count * fontPixels;
        var top = VerticalPart(Alignment) switch
        {
            0 => rect.YMax,
            1 => rect.Y + ((rect.Height + blockHeight) * 0.5f),
            _ => rect.Y + blockHeight,
        };

        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var width = layout.Widths[i];
            var x = LineX(rect, width);
            var lineBox = new UiRect(x, top - ((i + 1) * fontPixels), width, fontPixels);
            if (color.A > 0f && layout.Lines[i].Length > 0)
            {
                list.AddText(lineBox, layout.Lines[i], fontPixels, color);
            }
        }

        if (_caretIndex >= 0)
        {
            DrawCaret(list, rect, top, layout, color.WithAlpha(groupAlpha * Color.A));
        }
    }

    internal TextLayout Layout(in UiPlacement placement)
    {
        var pixels = FontSize * placement.Scale.Y;
        _layout.Update(Value ?? "", pixels > 0f ? MathF.Max(pixels, MinimumPixels) : pixels, Wrap ? placement.Rect.Width : float.PositiveInfinity);
        return _layout;
    }

    private void DrawCaret(UiDrawList list, UiRect rect, float top, TextLayout layout, Color color)
    {
        // Single-line fields only: the caret follows the first line.
        var fontPixels = layout.FontPixels;
        var text = Value ?? "";
        var index = Math.Min(_caretIndex, text.Length);
        var lineWidth = layout.Lines.Count > 0 ? layout.Widths[0] : 0f;
        var before = TextMeasuring.Current.MeasureWidth(text.AsSpan(0, index), fontPixels);
        var x = LineX(rect, lineWidth) + before;
        var caretWidth = MathF.Max(1f, fontPixels * 0.06f);
        list.AddRectangle(new UiRect(x, top - fontPixels, caretWidth, fontPixels), color);
    }

    private float LineX(UiRect rect, float width) => HorizontalPart(Alignment) switch
    {
        0 => rect.X,
        1 => rect.X + ((rect.Width - width) * 0.5f),
        _ => rect.XMax - width,
    };

    private static int HorizontalPart(TextAlignment alignment) => (int)alignment % 3;

    private static int VerticalPart(TextAlignment alignment) => (int)alignment / 3;
}

/// <summary>
/// Lines of a label, recomputed only when the text, the size or the width changes. A recomputed line keeps
/// the string it had when its characters are the same, and a line that is the whole text is the text itself:
/// a label that pulses in size or counts up (one new string a frame from a kept table) then lays out without
/// copying its characters again each frame.
/// </summary>
internal sealed class TextLayout
{
    private string? _text;
    private float _fontPixels = -1f;
    private float _maxLineWidth = -1f;
    private ITextMeasurer? _measurer;
    private int _lineCount;

    public List<string> Lines { get; } = [];

    public List<float> Widths { get; } = [];

    public float FontPixels => _fontPixels;

    public float MaxWidth { get; private set; }

    public void Update(string text, float fontPixels, float maxLineWidth)
    {
        var measurer = TextMeasuring.Current;
        if (string.Equals(text, _text, StringComparison.Ordinal) && fontPixels == _fontPixels && maxLineWidth == _maxLineWidth && ReferenceEquals(measurer, _measurer))
        {
            return;
        }

        _text = text;
        _fontPixels = fontPixels;
        _maxLineWidth = maxLineWidth;
        _measurer = measurer;
        _lineCount = 0;
        MaxWidth = 0f;
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var paragraph = end < 0 ? text.AsSpan(start) : text.AsSpan(start, end - start);
            BreakParagraph(paragraph, measurer);
            if (end < 0)
            {
                break;
            }

            start = end + 1;
        }

        Lines.RemoveRange(_lineCount, Lines.Count - _lineCount);
        Widths.RemoveRange(_lineCount, Widths.Count - _lineCount);
    }
    private void BreakParagraph(ReadOnlySpan<char> paragraph, ITextMeasurer measurer)
    {
        if (measurer.MeasureWidth(paragraph, _fontPixels) <= _maxLineWidth)
        {
            AddLine(paragraph, measurer);
            return;
        }

        var lineStart = 0;
        var lastFit = -1;
        var i = 0;
        while (i <= paragraph.Length)
        {
            var atBreak = i == paragraph.Length || paragraph[i] == ' ';
            if (atBreak)
            {
                var candidate = paragraph[lineStart..i];
                if (measurer.MeasureWidth(candidate, _fontPixels) <= _maxLineWidth || lastFit < 0)
                {
                    lastFit = i;
                }
                else
                {
                    AddLine(paragraph[lineStart..lastFit], measurer);
                    lineStart = lastFit + 1;
                    lastFit = -1;
                    i = lineStart;
                    continue;
                }
            }

            i++;
        }

        if (lineStart <= paragraph.Length)
        {
            AddLine(paragraph[lineStart..], measurer);
        }
    }

    private void AddLine(ReadOnlySpan<char> line, ITextMeasurer measurer)
    {
        var width = measurer.MeasureWidth(line, _fontPixels);
        var index = _lineCount++;
        if (index < Lines.Count)
        {
            if (!line.SequenceEqual(Lines[index]))
            {
                Lines[index] = Copy(line);
            }

            Widths[index] = width;
        }
        else
        {
            Lines.Add(Copy(line));
            Widths.Add(width);
        }

        MaxWidth = MathF.Max(MaxWidth, width);
    }

    // Every line is a slice of the text, so one as long as the text is all of it.
    private string Copy(ReadOnlySpan<char> line) => line.Length == _text!.Length ? _text : line.ToString();
}
