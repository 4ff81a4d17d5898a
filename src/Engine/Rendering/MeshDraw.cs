using System.Numerics;

namespace Engine.Rendering;

/// <summary>A mesh queued with <see cref="Graphics.DrawMesh"/> for one frame.</summary>
public readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 Matrix, Material Material, int Layer, Camera? Camera);
