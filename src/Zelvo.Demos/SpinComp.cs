namespace Zelvo.Demos;

/// <summary>Makes a candy of the entity demo spin and hop on the spot: turns at <see cref="EntitiesDemoSystem.SpinSpeed"/>, hops from <see cref="baseY"/>.</summary>
public struct SpinComp
{
    /// <summary>Seconds since the spin began.</summary>
    public float time;

    /// <summary>World height of the candy when it rests.</summary>
    public float baseY;
}
