using Engine.Rendering;

namespace ZelvoEcsIntegration;

/// <summary>A mesh drawn every frame without a scene object, with a placement matrix rebuilt when <see cref="changed"/> is set.</summary>
public struct SimpleMeshRendererComp
{
    public Vec3 pos;
    public Vec3 scale;
    public Quat rot;
    public bool changed;
    public int layer;
    public Mesh? mesh;
    public Material? material;
    public System.Numerics.Matrix4x4 matrix4X4;
}
