using Engine;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>
/// Binds its scene object to an entity. The entity's first component is a <see cref="TransformComp"/> pointing back
/// here; the object's authored descriptions add the rest. Every creation path allocates the entity before the
/// object is made or bound.
/// </summary>
public sealed class SceneObjectEntity : Behaviour
{
    /// <summary>The bound entity; <see cref="Entity.Null"/> while the object waits in a pool.</summary>
    [NonSerialized] public Entity entity = Entity.Null;

    /// <summary>The pool that produced the object; null for objects no pool produced.</summary>
    [NonSerialized] public SceneObjectEntityPool? owner;

    /// <summary>Binds this object to <paramref name="e"/>: transform first, then every enabled description on this object (not its children), in order.</summary>
    public void CreateEntity(World world, Entity e)
    {
        entity = e;
        ref var transformComp = ref e.AddComponent<TransformComp>();
        transformComp.transform = Transform;
        transformComp.sceneObjectEntity = this;
        var owner = SceneObject;
        // Index walk: a description may add behaviours to this object while it runs.
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is SerializedComponent { add: true } description && !description.IsDestroyed)
                description.AddComponent(e, world);
        }
    }

    /// <summary>A new entity bound to a new empty scene object.</summary>
    public static Entity CreateEntity(World world)
    {
        var e = world.NewEntity();
        var o = new SceneObject("Entity");
        o.AddComponent<SceneObjectEntity>().CreateEntity(world, e);
        return e;
    }

    /// <summary>A new entity bound to a new copy of <paramref name="entityTemplate"/> at the template's own pose.</summary>
    public static Entity CreateEntity(World world, SceneObject entityTemplate)
    {
        var e = world.NewEntity();
        CreateEntity(world, e, entityTemplate);
        return e;
    }

    /// <summary>Binds <paramref name="entity"/> to a new copy of <paramref name="entityTemplate"/>.</summary>
    public static void CreateEntity(World world, Entity entity, SceneObject entityTemplate)
    {
        var copy = EngineObject.Instantiate(entityTemplate);
        BindingOf(copy, entityTemplate).CreateEntity(world, entity);
    }

    /// <summary>A new entity bound to a new copy of the template placed at world <paramref name="pos"/> and <paramref name="rot"/>.</summary>
    public static Entity CreateEntity(World world, SceneObject entityTemplate, Vec3 pos, Quat rot) =>
        CreateEntity(world, world.NewEntity(), entityTemplate, pos, rot);

    /// <summary>Binds <paramref name="entity"/> to a new copy of the template at a world pose; returns the entity.</summary>
    public static Entity CreateEntity(World world, Entity entity, SceneObject entityTemplate, Vec3 pos, Quat rot)
    {
        var copy = EngineObject.Instantiate(entityTemplate, pos, rot);
        BindingOf(copy, entityTemplate).CreateEntity(world, entity);
        return entity;
    }

    /// <summary>A new entity bound to an object from the template's pool, activated as it is handed out.</summary>
    public static Entity CreateEntityPooled(World world, SceneObject entityTemplate)
    {
        var e = world.NewEntity();
        var view = PoolManager.GetPool(entityTemplate).GetView();
        view.SceneObject.SetActive(true);
        view.CreateEntity(world, e);
        return e;
    }

    /// <summary>As <see cref="CreateEntityPooled(World, SceneObject)"/>, with the object placed at a world pose before it is activated.</summary>
    public static Entity CreateEntityPooled(World world, SceneObject entityTemplate, Vec3 pos, Quat rot)
    {
        var e = world.NewEntity();
        var view = PoolManager.GetPool(entityTemplate).GetView();
        view.Transform.SetPositionAndRotation(pos, rot);
        view.SceneObject.SetActive(true);
        view.CreateEntity(world, e);
        return e;
    }

    /// <summary>A new entity bound to an existing scene object through a new binding behaviour.</summary>
    public static Entity BindSceneObjectToEntity(World world, SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var e = world.NewEntity();
        sceneObject.AddComponent<SceneObjectEntity>().CreateEntity(world, e);
        return e;
    }

    internal static SceneObjectEntity BindingOf(SceneObject copy, SceneObject template) =>
        copy.GetComponent<SceneObjectEntity>()
        ?? throw new ArgumentException($"Template '{template.Name}' has no {nameof(SceneObjectEntity)} on its root object.", nameof(template));
}
