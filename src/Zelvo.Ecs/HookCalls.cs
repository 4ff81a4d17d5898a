using System.Runtime.CompilerServices;

namespace Zelvo.Ecs;

/// <summary>Generic trampolines that let a pool bind the static hooks of a type it only knows as <c>T</c>.</summary>
internal static class HookCalls
{
    internal static void Reset<TComp>(ref TComp comp)
        where TComp : struct, IComponentCustomReset<TComp> => TComp.CustomReset(ref comp);

    internal static void Create<TComp>(ref TComp comp)
        where TComp : struct, IComponentCustomCreate<TComp> => TComp.CustomCreate(ref comp);
}
