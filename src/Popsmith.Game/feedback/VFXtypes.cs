namespace Orbane.Visual;

/// <summary>Holds the kinds of visual effect.</summary>
public sealed class VFXtypes
{
    private VFXtypes()
    {
    }

    public enum VFXTypes
    {
        hair = 0,
        spray = 1,
        plusOne = 2,
        coinShower = 3,
        flyingCoins = 4,
    }
}
