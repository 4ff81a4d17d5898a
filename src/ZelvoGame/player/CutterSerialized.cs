using Engine;
using Splines;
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

    /// <summary>
    /// Authoring command: drops the saw onto the road below it and turns it along the road
    /// (<see cref="SplineUtils.Snap"/>). Returns false, leaving it where it is, when there is no road below.
    /// </summary>
    public bool Snap() => SplineUtils.Snap(Transform, rotate: true);
}
