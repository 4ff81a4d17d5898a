namespace Engine.Rendering;

/// <summary>Parts of a mesh that can change on their own (the backend re-uploads only what changed).</summary>
[Flags]
public enum MeshChannels
{
    None = 0,
    Positions = 1,
    Normals = 2,
    Colors = 4,
    Uv = 8,
    Triangles = 16,
    All = Positions | Normals | Colors | Uv | Triangles,
}
