using Orbane.Core.Levels;
using Popsmith.Platform.Scenes;
using Popsmith.Platform.Services;

/// <summary>Base of the items a press on the screen can pick; a class, despite the prefix.</summary>
public class IPickUpAbleItem : Behaviour
{
    public virtual bool PickUp()
    {
        Log.Info("Picked Up");
        return true;
    }

    /// <summary>Picks the item as its class does and reports the category of the pick.</summary>
    public virtual bool CheckPicked(out Temp type)
    {
        var picked = PickUp();
        type = picked ? Temp.Something : Temp.None;
        return picked;
    }
}
