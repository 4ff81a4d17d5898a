using Engine;

namespace ZelvoLib;

/// <summary>Base of the framework's behaviours; adds nothing, so framework code can tell its own behaviours apart.</summary>
public abstract class ZelvoMono : Behaviour
{
}
