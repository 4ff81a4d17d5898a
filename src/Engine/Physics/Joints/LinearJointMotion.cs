namespace Engine.Physics;

/// <summary>Whether a configurable joint pins its anchor to the connected anchor.</summary>
public enum LinearJointMotion
{
    /// <summary>The anchors stay together (a ball socket).</summary>
    Locked,

    /// <summary>The bodies move apart freely.</summary>
    Free,
}
