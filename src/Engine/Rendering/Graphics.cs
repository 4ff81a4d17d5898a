using System.Numerics;

namespace Engine.Rendering;

/// <summary>Drawing without scene objects.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws <paramref name="mesh"/> placed by <paramref name="matrix"/> (local to world, row vectors) in the frame
    /// being built: after this frame's callbacks it is drawn once, then forgotten. <paramref name="camera"/> null draws
    /// in every camera whose culling mask holds <paramref name="layer"/>; otherwise only in that camera.
    /// A null material draws plain white.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="mesh"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="layer"/> is not 0..31.</exception>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material? material, int layer, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        var registry = RenderRegistry.Of(EngineContext.Current);
        registry.QueueDraw(new MeshDraw(mesh, matrix, material ?? registry.DefaultMaterial, layer, camera));
    }
}
