using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>One graphic of a canvas as laid out now, with what the canvas groups above it say.</summary>
internal readonly record struct UiElement(Graphic Graphic, UiPlacement Placement, float Alpha, bool BlocksRaycasts);

/// <summary>
/// Lays out a root canvas and lists its graphics in draw order: a parent before its children, children in
/// child order. Drawing walks the list forwards; pointer hits walk it backwards (top-most first).
/// </summary>
internal static class CanvasWalker
{
    public static void Collect(Canvas canvas, List<UiElement> elements)
    {
        elements.Clear();
        Visit(canvas.GameObject, canvas.RootPlacement(), 1f, true, elements, true);
    }

    private static void Visit(GameObject node, UiPlacement parent, float alpha, bool blocks, List<UiElement> elements, bool isRoot)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        var placement = parent;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !isRoot && !nested.Enabled:
                    return;
                case RectTransform element when !isRoot:
                    placement = element.PlaceIn(parent);
                    break;
                case CanvasGroup group when group.Enabled:
                    alpha *= group.Alpha;
                    blocks &= group.BlocksRaycasts;
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                elements.Add(new UiElement(graphic, placement, alpha, blocks));
            }
        }

        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, placement, alpha, blocks, elements, false);
        }
    }
}
