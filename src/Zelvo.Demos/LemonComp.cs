using Zelvo.Ecs;

namespace Zelvo.Demos;

/// <summary>A jar of the filter demo holds a lemon candy (a tag: only its presence matters).</summary>
public struct LemonComp : IComponentIgnoreData
{
}
