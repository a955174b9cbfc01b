using System.Numerics;
using Popsmith.Platform.Rendering;
using Popsmith.Platform.UI;

namespace Popsmith.Platform.Tweening;

/// <summary>
/// Tweens of interface elements. Each belongs to its element (kill and complete of the element or its
/// object reach it) and ends quietly if the element is destroyed.
/// </summary>
public static class UiTweenShortcuts
{
    private static readonly Func<object, Color> GetColor = static g => ((Graphic)g).Color;
    private static readonly Action<object, Color> SetColor = static (g, v) => ((Graphic)g).Color = v;
    private static readonly Func<object, float> GetAlpha = static g => ((Graphic)g).Color.A;
    private static readonly Action<object, float> SetAlpha = static (g, v) => ((Graphic)g).Color = ((Graphic)g).Color.WithAlpha(v);
    private static readonly Func<object, Vector2> GetAnchorPos = static r => ((RectTransform)r).AnchoredPosition;
    private static readonly Action<object, Vector2> SetAnchorPos = static (r, v) => ((RectTransform)r).AnchoredPosition = v;
    private static readonly Func<object, float> GetSliderValue = static s => ((Slider)s).Value;
    private static readonly Action<object, float> SetSliderValue = static (s, v) => ((Slider)s).Value = v;
    private static readonly Func<object, float> GetGroupAlpha = static g => ((CanvasGroup)g).Alpha;
    private static readonly Action<object, float> SetGroupAlpha = static (g, v) => ((CanvasGroup)g).Alpha = v;

    /// <summary>The colour of an image (or any graphic).</summary>
    public static Tween TweenColor(this Graphic graphic, Color target, float duration) =>
        Tween.Of(graphic, GetColor, SetColor, target, duration);

    /// <summary>The alpha of an image (or any graphic), keeping its colour.</summary>
    public static Tween TweenFade(this Graphic graphic, float alpha, float duration) =>
        Tween.Of(graphic, GetAlpha, SetAlpha, alpha, duration);

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 target, float duration) =>
        Tween.Of(rect, GetAnchorPos, SetAnchorPos, target, duration);

    /// <summary>The slider's value (its listeners hear every step).</summary>
    public static Tween TweenValue(this Slider slider, float target, float duration) =>
        Tween.Of(slider, GetSliderValue, SetSliderValue, target, duration);

    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) =>
        Tween.Of(group, GetGroupAlpha, SetGroupAlpha, alpha, duration);
}
