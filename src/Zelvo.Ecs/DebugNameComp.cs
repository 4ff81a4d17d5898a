namespace Zelvo.Ecs;

/// <summary>Name of an entity for debug output and for the core's misuse errors; set with <see cref="Entity.SetName"/>.</summary>
public struct DebugNameComp
{
    /// <summary>The entity's name.</summary>
    public string name;
}
