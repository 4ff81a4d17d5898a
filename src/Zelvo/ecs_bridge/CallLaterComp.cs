using Engine.Rendering;
using Zelvo.Ecs;

namespace ZelvoEcsIntegration;

/// <summary>A call on this entity after <see cref="timer"/> seconds.</summary>
public struct CallLaterComp
{
    public float timer;
    public Action<Entity>? action;
}
