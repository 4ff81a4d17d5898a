namespace Engine.Content;

/// <summary>
/// A procedural mesh as content describes it: a generator and its parameters. Sizes are in the mesh's local units,
/// centred on the origin; flat shapes (plane, disc) lie in the XZ plane facing +Y.
/// </summary>
public sealed record MeshDescription
{
    /// <summary>The generators and the parameters each one takes, in the order files write them.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Generators = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["box"] = ["size", "color"],
        ["roundedBox"] = ["size", "radius", "segments", "color"],
        ["sphere"] = ["radius", "segments", "rings", "welded", "color"],
        ["capsule"] = ["radius", "height", "segments", "rings", "color"],
        ["cylinder"] = ["radius", "height", "segments", "caps", "color"],
        ["plane"] = ["size", "segments", "color"],
        ["disc"] = ["radius", "segments", "color"],
    };

    /// <summary>One of <see cref="Generators"/>.</summary>
    public string Generator { get; init; } = "box";

    /// <summary>Box and rounded box: full size along X, Y, Z. Plane: X and Z of the size (Y is not used).</summary>
    public Vec3 Size { get; init; } = Vec3.One;

    /// <summary>Sphere, capsule, cylinder, disc; rounded box: the radius of its rounded edges and corners.</summary>
    public float Radius { get; init; } = 0.5f;

    /// <summary>Capsule and cylinder: full height along Y (for a capsule, tip to tip).</summary>
    public float Height { get; init; } = 2f;

    /// <summary>Divisions around the Y axis (round shapes), along each side (plane) or of each quarter round of a rounded box's edges.</summary>
    public int Segments { get; init; } = 24;

    /// <summary>Divisions from pole to pole (sphere) or of each end cap (capsule).</summary>
    public int Rings { get; init; } = 12;

    /// <summary>
    /// Sphere: one vertex per place, so a single vertex on each pole and none repeated along the seam, with no
    /// texture seam (the last column of texture coordinates wraps back to the first). For meshes that something
    /// follows vertex by vertex, such as soft scenery; files write it only when set.
    /// </summary>
    public bool Welded { get; init; }

    /// <summary>Cylinder: whether the flat ends are closed.</summary>
    public bool Caps { get; init; } = true;

    /// <summary>Vertex colour of every vertex.</summary>
    public Color Color { get; init; } = Color.White;

    /// <summary>Default parameters of <paramref name="generator"/>.</summary>
    public static MeshDescription DefaultsOf(string generator) => generator switch
    {
        "plane" => new MeshDescription { Generator = generator, Size = new Vec3(10f, 0f, 10f), Segments = 1 },
        "capsule" => new MeshDescription { Generator = generator, Rings = 6 },
        "roundedBox" => new MeshDescription { Generator = generator, Radius = 0.1f, Segments = 3 },
        "cylinder" or "disc" or "sphere" or "box" => new MeshDescription { Generator = generator },
        _ => throw new ArgumentException($"Unknown mesh generator '{generator}'.", nameof(generator)),
    };

    /// <summary>Why the parameters cannot make a mesh, or null when they can.</summary>
    public string? Problem()
    {
        if (!Generators.ContainsKey(Generator))
            return $"unknown generator '{Generator}'; use one of {string.Join(", ", Generators.Keys)}";
        static bool Positive(float f) => float.IsFinite(f) && f > 0f;
        return Generator switch
        {
            "box" when !(Positive(Size.X) && Positive(Size.Y) && Positive(Size.Z)) => "size must be positive along every axis",
            "plane" when !(Positive(Size.X) && Positive(Size.Z)) => "size must be positive along X and Z",
            "roundedBox" when !(Positive(Size.X) && Positive(Size.Y) && Positive(Size.Z)) => "size must be positive along every axis",
            "roundedBox" when !Positive(Radius) || Radius > MathF.Min(Size.X, MathF.Min(Size.Y, Size.Z)) / 2f => "radius must be positive and at most half the smallest size",
            "roundedBox" when Segments is < 1 or > 32 => "segments must be from 1 to 32",
            "plane" when Segments is < 1 or > 250 => "segments must be from 1 to 250",
            "sphere" or "capsule" or "cylinder" or "disc" when !Positive(Radius) => "radius must be positive",
            "sphere" when Segments is < 3 or > 200 => "segments must be from 3 to 200",
            "capsule" or "cylinder" or "disc" when Segments is < 3 or > 256 => "segments must be from 3 to 256",
            "sphere" when Rings is < 2 or > 200 => "rings must be from 2 to 200",
            "capsule" when Rings is < 1 or > 128 => "rings must be from 1 to 128",
            "capsule" when !(float.IsFinite(Height) && Height >= 2f * Radius) => "height must be at least twice the radius",
            "cylinder" when !Positive(Height) => "height must be positive",
            _ => null,
        };
    }
}
