using Zelvo.Ecs;

namespace Zelvo.Demos;

/// <summary>A jar of the filter demo holds a pink candy (a tag: only its presence matters).</summary>
public struct PinkComp : IComponentIgnoreData
{
}
