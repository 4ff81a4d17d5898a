using Engine;
using Engine.Rendering;

namespace Zelvo.App;

/// <summary>Small helpers for the scenes the app builds in code.</summary>
internal static class SceneBuilding
{
    /// <summary>A new root object at <paramref name="position"/> drawing <paramref name="mesh"/> with its own white material.</summary>
    public static SceneObject Place(string name, Mesh mesh, Vec3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.White) { Name = name };
        return o;
    }
}
