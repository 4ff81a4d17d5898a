namespace ZelvoEcsIntegration;

/// <summary>The ragdoll of an entity's figure; the level rules activate it when the player is knocked over.</summary>
public struct RagdollComp
{
    public RagdollMono ragdollMono;
}
