using Zelvo.Ecs;
using ZelvoLib;

namespace ZelvoEcsIntegration;

/// <summary>
/// An authored description of components: when its object becomes an entity it adds its component or components.
/// Descriptions stay on their objects afterwards and only add.
/// </summary>
public abstract class SerializedComponent : ZelvoMono
{
    /// <summary>When false, the description is skipped when its object becomes an entity.</summary>
    public bool add = true;

    /// <summary>Adds this description's components to <paramref name="entity"/>.</summary>
    public abstract void AddComponent(Entity entity, World world);
}
