using Orbane.Animations;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

/// <summary>A pickable ingredient: a pick also plays the first group of its animation.</summary>
public sealed class PickAbleIngredient : IPickUpAbleItem
{
    private TweenAppendSequence? _animator = null;

    public override bool PickUp()
    {
        var picked = base.PickUp();
        if (EngineObject.IsAlive(_animator))
        {
            _animator!.PlayAnim(0);
        }
        else
        {
            Log.Error($"PickAbleIngredient on '{GameObject.Name}': field '_animator' is not set; the pick plays no animation.");
        }

        return picked;
    }
}
