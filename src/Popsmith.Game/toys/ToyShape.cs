namespace Orbane.Toys;

/// <summary>The flat shapes of toys and mould parts.</summary>
public enum ToyShape
{
    Square,
    Circle,
    Heart,
    Star,
    Flower,
    Hexagon,
}
