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
        stripeCount = source.stripeCount;
        stripeAxis = source.stripeAxis;
        stripeStrength = source.stripeStrength;
        stripeWidth = source.stripeWidth;
        stripeTwist = source.stripeTwist;
        stripeColor = source.stripeColor;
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

    /// <summary>
    /// Stripes painted over the surface in the mesh's own space, running along <see cref="stripeAxis"/>: this many
    /// bands around that axis (0: none). They turn with the object, so a wheel or a roller shows its spin while the
    /// mesh's colours stay as they are.
    /// </summary>
    public int stripeCount;

    /// <summary>The mesh axis the stripes run along and turn around: 0 X, 1 Y, 2 Z.</summary>
    public int stripeAxis;

    /// <summary>How far a stripe moves the surface's colour towards <see cref="stripeColor"/> (0..1).</summary>
    public float stripeStrength = 0.35f;

    /// <summary>Part of each period that the stripe covers (0..1); the rest keeps the surface's colour.</summary>
    public float stripeWidth = 0.5f;

    /// <summary>Turns the stripes make around the axis per unit of length along it (0: straight, else a spiral).</summary>
    public float stripeTwist;

    /// <summary>Colour the stripes blend towards (white by default: lighter shades of the surface's own colours).</summary>
    public Color stripeColor = Color.White;
}
