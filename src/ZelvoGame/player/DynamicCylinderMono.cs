using Engine;
using Engine.Rendering;

namespace ZelvoGame;

/// <summary>
/// The player's candy cylinder: a procedural tube with flat caps along its local x axis, centred on its origin, with
/// per-vertex colour and inflation. Systems set <see cref="currentLength"/> and call its operations; it never moves
/// itself.
/// </summary>
public sealed class DynamicCylinderMono : Behaviour
{
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public int vertexPerLoop = 50;
    public int nLoops = 25;
    public float radius = 0.05f;
    public float length = 1f;

    [NonSerialized] public float currentRadius;
    [NonSerialized] public float currentLength;
}
