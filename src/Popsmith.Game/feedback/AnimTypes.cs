namespace Orbane.Animations;

/// <summary>What one authored tween entry does. Stored as its number.</summary>
public enum AnimTypes
{
    scale = 0,
    movement = 1,

    /// <summary>Interface elements only: the colour of the element's image.</summary>
    color = 2,

    /// <summary>To Euler angles in degrees.</summary>
    rotation = 3,

    /// <summary>No tween: the whole animation starts again after the entry's delay and duration.</summary>
    restartAnim = 4,
}
