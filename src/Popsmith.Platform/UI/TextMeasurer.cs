namespace Popsmith.Platform.UI;

/// <summary>
/// How wide a run of text is in the font the window draws with. The headless host uses the approximate
/// measurer; the window host installs one backed by its real font through <see cref="TextMeasuring.Current"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of the text drawn at the given font size (its line height in pixels).</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>Fixed-advance metrics: each character is a fixed share of the font size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float AdvancePerFontSize = 0.5f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * AdvancePerFontSize;
}

/// <summary>The current engine's text measurer (<see cref="Engine.TextMeasurer"/>); the approximate one outside any engine.</summary>
public static class TextMeasuring
{
    private static readonly ApproximateTextMeasurer Approximate = new();

    public static ITextMeasurer Current
    {
        get => Engine.CurrentOrNull?.TextMeasurer ?? Approximate;
        set => Engine.Current.TextMeasurer = value;
    }
}
