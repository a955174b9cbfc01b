using Popsmith.Platform.Scenes;

namespace Popsmith.Platform.UI;

/// <summary>
/// Settings for a whole branch of the interface: <see cref="Alpha"/> multiplies the alpha of everything
/// drawn below it (nested groups multiply), <see cref="BlocksRaycasts"/> off lets pointer hits pass through
/// the branch, and <see cref="Interactable"/> off makes its controls ignore the pointer. Alpha does not
/// change hits: a group at alpha 0 still blocks.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool BlocksRaycasts = true;
    public bool Interactable = true;

    /// <summary>False when a switched-on group on the object or above it is not interactable.</summary>
    public static bool AllowsInteraction(GameObject target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup group && group.IsActiveAndEnabled && !group.Interactable)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
