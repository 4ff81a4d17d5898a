using Zelvo.Ecs;

namespace Zelvo.Tween;

/// <summary>Marks an entity whose tween steps work in local space (relative to the object's parent).</summary>
public struct LocalTweenComp : IComponentIgnoreData
{
}
