using Engine;
using Engine.Effects;
using Engine.Physics;
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace ZelvoGame;

/// <summary>
/// Turns the authored player object into a <see cref="PlayerComp"/>: its cylinder, its capsule, the figure riding on
/// top and the smoke it leaves on the ground. A reference left unset is logged; the rules that need it skip it.
/// </summary>
public sealed class PlayerSerialized : SerializedComponent
{
    public DynamicCylinderMono? dynamicCylinderMono;
    public CapsuleCollider? capsuleCollider;
    public Transform? characterTransform;
    public ParticleEmitter? smokeParticle;

    public override void AddComponent(Entity entity, World world)
    {
        Require(dynamicCylinderMono, nameof(dynamicCylinderMono));
        Require(capsuleCollider, nameof(capsuleCollider));
        Require(characterTransform, nameof(characterTransform));
        Require(smokeParticle, nameof(smokeParticle));
        ref var player = ref entity.AddComponent<PlayerComp>();
        player.dynamicCylinderMono = dynamicCylinderMono!;
        player.currentCylinderDuplicated = true;
        player.capsuleCollider = capsuleCollider!;
        player.characterTransform = characterTransform!;
        player.hasCollisionPreviousFrame = false;
        player.smokeParticle = smokeParticle!;
        player.innerCylinders = new List<PlayerComp.Duplicate>();
    }

    private void Require(object? reference, string field)
    {
        if (reference is null)
            Log.Error($"PlayerSerialized on '{ObjectPaths.Of(SceneObject)}': {field} is not set.");
    }
}
