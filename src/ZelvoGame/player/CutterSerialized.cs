using Engine;
using ZelvoEcsIntegration;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>Authored description of a saw: adds its <see cref="CutterComp"/>.</summary>
public sealed class CutterSerialized : SerializedComponent
{
    /// <summary>Origins of the detection rays (cast straight up, 3 units), placed along the saw's line of travel.</summary>
    public Transform[] cutRays = [];

    /// <summary>The cutting effect; hidden until the player is over the saw.</summary>
    public SceneObject? cutParticle;

    public override void AddComponent(Entity entity, World world)
    {
        ref var comp = ref entity.AddComponent<CutterComp>();
        comp.cutRays = cutRays ?? [];
        comp.enteredEntity = Entity.Null;
        comp.cutParticle = cutParticle;
    }
}
