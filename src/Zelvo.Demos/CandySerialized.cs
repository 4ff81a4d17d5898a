using Engine.Rendering;
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace Zelvo.Demos;

/// <summary>Makes its object a candy of the entity demo, resting in colour <see cref="colorIdx"/>.</summary>
public sealed class CandySerialized : SerializedComponent
{
    /// <summary>Index into <see cref="EntitiesDemoSystem.RestingColors"/> (wrapped).</summary>
    public int colorIdx;

    public override void AddComponent(Entity entity, World world)
    {
        ref var candy = ref entity.AddComponent<CandyComp>();
        candy.renderer = SceneObject.GetComponent<MeshRenderer>();
        candy.colorIdx = colorIdx;
        EntitiesDemoSystem.Paint(ref candy, spinning: false);
    }
}
