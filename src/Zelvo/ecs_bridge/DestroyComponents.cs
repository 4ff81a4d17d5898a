using Engine;
using Engine.Rendering;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>Destroy the entity at the next update of the destroy system.</summary>
public struct DestroyComp : IComponentIgnoreData
{
}

/// <summary>Seconds left before the destroy system destroys the entity.</summary>
public struct DestroyLaterComp
{
    public float lifeTime;
}

/// <summary>Destroy the entity once a box of <see cref="boundSize"/> centred on its object is wholly outside the main camera's view.</summary>
public struct DestroyOutOfScreenComp
{
    public Vec3 boundSize;
}

/// <summary>Effect object placed where a marked or timed entity ends.</summary>
public struct DestroyEffectComp
{
    public SceneObject? effectViewTemplate;
    public float effectLifeTime;

    /// <summary>Point in the destroyed object's local space where the effect appears.</summary>
    public Vec3 effectLocalPos;

    /// <summary>Euler degrees (z, then x, then y) applied after the destroyed object's world rotation.</summary>
    public Vec3 effectLocalRotation;
}

/// <summary>Follow the object of another entity at a fixed local offset.</summary>
public struct ParentComp
{
    public Entity parentEntity;
    public Vec3 localPosition;
    public Quat localRotation;
}

/// <summary>Follow a transform that belongs to no entity at a fixed local offset.</summary>
public struct ParentTransformComp
{
    public Transform? parentTransform;
    public Vec3 localPosition;
    public Quat localRotation;
}

/// <summary>Position-only following; declared for level controllers that add their own system for it.</summary>
public struct ParentNoRotationSyncComp
{
    public Entity parentEntity;
    public Vec3 localPosition;
}

/// <summary>A call on this entity after <see cref="timer"/> seconds.</summary>
public struct CallLaterComp
{
    public float timer;
    public Action<Entity>? action;
}

/// <summary>A mesh drawn every frame without a scene object, with a placement matrix rebuilt when <see cref="changed"/> is set.</summary>
public struct SimpleMeshRendererComp
{
    public Vec3 pos;
    public Vec3 scale;
    public Quat rot;
    public bool changed;
    public int layer;
    public Mesh? mesh;
    public Material? material;
    public System.Numerics.Matrix4x4 matrix4X4;
}
