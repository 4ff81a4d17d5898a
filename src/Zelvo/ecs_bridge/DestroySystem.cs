/*
 * Ends entities in a fixed order: those out of view, then marked and timed ones with an effect,
 * then marked and timed ones without. The effect filters require a transform component, and the
 * plain ones exclude the effect component, so the two groups do not overlap. CreateEffect takes a
 * pooled view and gives it an entity of its own before the old entity is destroyed.
 */
using Engine;
using Engine.Rendering;

namespace ZelvoEcsIntegration;

using Zelvo.Ecs;

/// <summary>Destroys entities that are marked, whose lifetime ran out or that left the main camera's view, with optional effects.</summary>
public sealed class DestroySystem : System
{
    public Filter<DestroyComp>.Exclude<DestroyEffectComp> destroyedFilter = null!;
    public Filter<DestroyLaterComp>.Exclude<DestroyEffectComp> destroyLaterFilter = null!;
    public Filter<DestroyComp, DestroyEffectComp, TransformComp> destroyedWithEffectFilter = null!;
    public Filter<DestroyLaterComp, DestroyEffectComp, TransformComp> destroyLaterWithEffectFilter = null!;
    public Filter<TransformComp, DestroyOutOfScreenComp> destroyOutOfScreenFilter = null!;

    public override void Update()
    {
        float dt = EcsTime.DeltaTime;
        var camera = Camera.Main;
        // Without a main camera only the view check is skipped; marks and lifetimes are still
        // handled.
        if (camera is not null)
        {
            var frustum = camera.GetFrustum();
            foreach (int i in destroyOutOfScreenFilter)
            {
                var t = destroyOutOfScreenFilter.Get1(i).transform;
                if (t is null)
                    continue;
                var box = new Bounds(t.Position, destroyOutOfScreenFilter.Get2(i).boundSize);
                // A box partly in view keeps its entity. Leaving the view creates no effect, even
                // for an entity that carries an effect component.
                if (!frustum.TestBox(box))
                    destroyOutOfScreenFilter.GetEntity(i).Destroy();
            }
        }
        foreach (int i in destroyedWithEffectFilter)
        {
            var e = destroyedWithEffectFilter.GetEntity(i);
            // The effect is placed first because it reads the transform of the entity about to be
            // destroyed.
            CreateEffect(e, destroyedWithEffectFilter.Get3(i), destroyedWithEffectFilter.Get2(i));
            e.Destroy();
        }
        foreach (int i in destroyLaterWithEffectFilter)
        {
            ref var later = ref destroyLaterWithEffectFilter.Get1(i);
            // Tested before subtracting: a lifetime of 0.05 with steps of 0.02 falls to 0.03, 0.01
            // and -0.01, and the entity ends on the fourth pass. A lifetime of zero ends on the
            // first.
            if (later.lifeTime <= 0f)
            {
                var e = destroyLaterWithEffectFilter.GetEntity(i);
                CreateEffect(e, destroyLaterWithEffectFilter.Get3(i), destroyLaterWithEffectFilter.Get2(i));
                e.Destroy();
            }
            else
            {
                later.lifeTime -= dt;
            }
        }
        foreach (int i in destroyedFilter)
            destroyedFilter.GetEntity(i).Destroy();
        foreach (int i in destroyLaterFilter)
        {
            ref var later = ref destroyLaterFilter.Get1(i);
            if (later.lifeTime <= 0f)
                destroyLaterFilter.GetEntity(i).Destroy();
            else
                later.lifeTime -= dt;
        }
    }

    /// <summary>Places an effect object, taken from its template's pool, where the destroyed entity's object is.</summary>
    public void CreateEffect(TransformComp destroyedEntityTransformComp, DestroyEffectComp effectComp) =>
        CreateEffect(destroyedEntityTransformComp.sceneObjectEntity?.entity ?? Entity.Null, destroyedEntityTransformComp, effectComp);

    // Without an effect template or a transform to place it at, nothing is created (no entity either) and the error
    // names the destroyed entity and its object.
    private void CreateEffect(Entity destroyed, TransformComp destroyedEntityTransformComp, DestroyEffectComp effectComp)
    {
        var source = destroyedEntityTransformComp.transform;
        var template = effectComp.effectViewTemplate;
        // Checked before the pool and the world are touched, so a failure leaves no stray view or
        // entity; the caller still destroys the old entity.
        if (template is null || source is null)
        {
            string what = template is null
                ? $"its {nameof(DestroyEffectComp)} has no {nameof(DestroyEffectComp.effectViewTemplate)}"
                : $"its {nameof(TransformComp)} has no transform to place the effect at";
            string where = source is null ? "" : $" (object '{source.SceneObject.Name}')";
            Log.Error($"{nameof(DestroySystem)}: {destroyed}{where} gets no destroy effect: {what}.");
            return;
        }
        var view = PoolManager.GetPool(template).GetView();
        var e = world.NewEntity();
        ref var tc = ref e.AddComponent<TransformComp>();
        tc.transform = view.Transform;
        // The offset is in the source's local space, so it turns with the source.
        view.Transform.Position = source.TransformPoint(effectComp.effectLocalPos);
        // The authored rotation is multiplied on the right, so its angles are relative to the
        // source's axes; zero angles keep the source's rotation.
        view.Transform.Rotation = source.Rotation * Rotations.Euler(effectComp.effectLocalRotation);
    }
}
