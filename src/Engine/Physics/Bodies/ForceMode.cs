namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting for one physics step: the velocity changes by force / mass × step.</summary>
    Force,

    /// <summary>An acceleration in units per second² acting for one physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds applied at once: the velocity changes by impulse / mass.</summary>
    Impulse,

    /// <summary>A velocity change in units per second applied at once, whatever the mass.</summary>
    VelocityChange,
}
