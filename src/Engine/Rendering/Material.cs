namespace Engine.Rendering;

/// <summary>How a surface is drawn: a base colour multiplied with the vertex colours and the main texture.</summary>
public sealed class Material : Asset
{
    public Material()
    {
    }

    public Material(Color color) => this.color = color;

    /// <summary>Copy of <paramref name="source"/> (a per-object material that can change without touching the shared one).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        unlit = source.unlit;
    }

    /// <summary>Base colour; multiplies vertex colours and texture.</summary>
    public Color color = Color.White;

    /// <summary>Texture sampled with the mesh's uvs, or null for none.</summary>
    public Texture2D? mainTexture;

    /// <summary>Texture tiling: uvs are multiplied by this.</summary>
    public Vec2 mainTextureScale = Vec2.One;

    /// <summary>Added to uvs after tiling.</summary>
    public Vec2 mainTextureOffset = Vec2.Zero;

    /// <summary>When true the surface ignores the light (effects, UI-like markers).</summary>
    public bool unlit;
}
