using System.Numerics;
using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>
/// The root of a screen-space interface drawn over the cameras. It is laid out on a reference screen of
/// <see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/> units, scaled uniformly so that the whole
/// reference screen fits the window; the canvas then spans the window, so on a wider or taller window it
/// gains room at the sides or at the top and bottom, and anchored elements follow the edges. Canvases draw
/// in ascending <see cref="SortOrder"/> (equal orders in the order they were enabled), so the highest one is
/// on top and takes pointer hits first. Switching a canvas off hides everything on it and takes it out of
/// pointer hits; its objects and their routines stay active.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder;
    public float ReferenceWidth = 1080f;
    public float ReferenceHeight = 1920f;

    [NonSerialized]
    internal long EnableSequence;

    /// <summary>True for a canvas with no canvas above it; a nested canvas lays out and draws as part of its parent.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>Screen pixels per canvas unit on the current screen.</summary>
    public float ScaleFactor => ScaleFor(Engine.Current.Input.ScreenWidth, Engine.Current.Input.ScreenHeight, ReferenceWidth, ReferenceHeight);

    /// <summary>The canvas's size in canvas units on the current screen.</summary>
    public Vector2 Size
    {
        get
        {
            var input = Engine.Current.Input;
            var scale = ScaleFactor;
            return new Vector2(input.ScreenWidth / scale, input.ScreenHeight / scale);
        }
    }

    public static float ScaleFor(int screenWidth, int screenHeight, float referenceWidth, float referenceHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || referenceWidth <= 0f || referenceHeight <= 0f)
        {
            return 1f;
        }

        return MathF.Min(screenWidth / referenceWidth, screenHeight / referenceHeight);
    }

    internal static UiPlacement ScreenPlacement(int screenWidth, int screenHeight, float referenceWidth, float referenceHeight)
    {
        var scale = ScaleFor(screenWidth, screenHeight, referenceWidth, referenceHeight);
        return new UiPlacement(new UiRect(0f, 0f, screenWidth, screenHeight), new Vector2(scale, scale));
    }

    internal UiPlacement RootPlacement()
    {
        var input = Engine.Current.Input;
        return ScreenPlacement(input.ScreenWidth, input.ScreenHeight, ReferenceWidth, ReferenceHeight);
    }

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            AddComponent<RectTransform>().StretchToParent();
        }
    }

    protected override void OnEnable()
    {
        var engine = Engine.Current;
        engine.GetSystem<EventSystem>();
        engine.GetSystem<CanvasRegistry>().Add(this);
    }

    protected override void OnDisable() => Engine.CurrentOrNull?.FindSystem<CanvasRegistry>()?.Remove(this);

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is not null)
            {
                return canvas;
            }
        }

        return null;
    }
}
