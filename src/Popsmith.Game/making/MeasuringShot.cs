using System.Numerics;

/// <summary>One view of the measuring stack: its centre over the mould, the width and depth it frames, its turn.</summary>
[Serializable]
public sealed class MeasuringShot
{
    /// <summary>Over the mould, in its own units: x across, y towards the back.</summary>
    public Vector2 Centre;

    /// <summary>Width and depth of ground the 8x8 picture takes in, at the cavity's floor.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Degrees about the vertical.</summary>
    public float Yaw;
}
