using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;

namespace ZelvoGame;

/// <summary>The player: its candy cylinder, its capsule, the rider on top and the smoke it leaves on the ground.</summary>
public struct PlayerComp
{
    /// <summary>The player's cylinder.</summary>
    public DynamicCylinderMono dynamicCylinderMono;

    /// <summary>True while the cylinder's radius is back at its rest radius.</summary>
    public bool currentCylinderDuplicated;

    /// <summary>The player's physics shape; follows the cylinder's size.</summary>
    public CapsuleCollider capsuleCollider;

    /// <summary>The figure riding the cylinder, kept on top of it.</summary>
    public Transform characterTransform;

    /// <summary>A paint gate touched the cylinder in the previous physics step.</summary>
    public bool hasCollisionPreviousFrame;

    /// <summary>Emits while the player is on the ground.</summary>
    public ParticleEmitter smokeParticle;

    /// <summary>Inner copies of the cylinder, rescaled as the cylinder grows.</summary>
    public List<Duplicate> innerCylinders;

    /// <summary>An inner copy of the cylinder.</summary>
    public sealed class Duplicate
    {
        /// <summary>The cylinder length the copy was made for (world units).</summary>
        public float length;

        /// <summary>The copy's scene object.</summary>
        public SceneObject? duplicate;

        /// <summary>The copy's mesh slot.</summary>
        public MeshFilter? meshFilter;
    }
}
