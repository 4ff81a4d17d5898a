namespace Engine.Physics;

/// <summary>How far a configurable joint lets its body turn relative to the connected body.</summary>
public enum AngularJointMotion
{
    /// <summary>Any turn.</summary>
    Free,

    /// <summary>Within the joint's swing and twist limits.</summary>
    Limited,

    /// <summary>No turn: the relative rotation it was built with is kept.</summary>
    Locked,
}
