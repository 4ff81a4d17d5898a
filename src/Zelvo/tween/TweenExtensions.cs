using Engine;
using Zelvo.Ecs;
using ZelvoEcsIntegration;

namespace Zelvo.Tween;

/// <summary>Starts tween builds.</summary>
public static class TweenExtensions
{
    /// <summary>A builder for a sequence on <paramref name="entity"/> (which needs a <see cref="TransformComp"/>).</summary>
    public static TweenFactory Tween(this Entity entity, bool isLocal = false) => TweenFactory.CreateFactory(entity, isLocal);

    /// <summary>Binds <paramref name="sceneObject"/> to a new entity (every call binds anew) and returns a builder for it.</summary>
    public static TweenFactory Tween(this SceneObject sceneObject, World world, bool isLocal = false) =>
        TweenFactory.CreateFactory(SceneObjectEntity.BindSceneObjectToEntity(world, sceneObject), isLocal);
}
