using Engine.Rendering;

namespace Zelvo.Demos;

/// <summary>A candy of the entity demo: its renderer, to colour it, and the index of its resting colour.</summary>
public struct CandyComp
{
    public MeshRenderer? renderer;

    /// <summary>Index into <see cref="EntitiesDemoSystem.RestingColors"/>.</summary>
    public int colorIdx;
}
