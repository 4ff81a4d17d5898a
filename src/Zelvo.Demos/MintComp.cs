using Zelvo.Ecs;

namespace Zelvo.Demos;

/// <summary>A jar of the filter demo holds a mint candy (a tag: only its presence matters).</summary>
public struct MintComp : IComponentIgnoreData
{
}
