using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using MeshChannels = Engine.Rendering.MeshChannels;

namespace Engine.Raylib;

/// <summary>One uploaded part of a mesh and the box around it in the mesh's own space.</summary>
internal readonly record struct GpuMeshPart(Mesh Mesh, Bounds Bounds);
