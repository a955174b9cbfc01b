namespace Popsmith.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force over one physics step: velocity changes by force / mass × step.</summary>
    Force = 0,

    /// <summary>An acceleration over one physics step, mass ignored: velocity changes by acceleration × step.</summary>
    Acceleration = 5,

    /// <summary>An instant change of momentum: velocity changes by impulse / mass.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange = 2,
}
