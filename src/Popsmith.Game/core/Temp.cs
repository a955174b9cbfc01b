namespace Orbane.Core.Levels;

/// <summary>Categories of levels and pick-up interactions.</summary>
public enum Temp
{
    None = 0,
    Something = 1,
}
