using Engine;

namespace LevelBuild;

/// <summary>
/// What a level holds, said the way a level designer thinks of it: a road through its points, and things placed along
/// the road by the distance from its start and the offset across it. The builder turns it into a scene file.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>Resource name of the scene ("levels/Level1").</summary>
    public required string Name { get; init; }

    /// <summary>A line or two for the top of the file: what the level asks of the player.</summary>
    public required string Description { get; init; }

    /// <summary>Control points of the road, world space; the road must start heading along +z (the camera is placed for that).</summary>
    public required Vec3[] RoadPoints { get; init; }

    /// <summary>Width of the road's bed (world units).</summary>
    public float RoadWidth { get; init; } = 3f;

    /// <summary>Height and radius of the kerb's inner slope (world units).</summary>
    public float EdgeHeight { get; init; } = 0.3f;

    /// <summary>Radius of the kerb's rounded top (world units).</summary>
    public float EdgeRadius { get; init; } = 0.15f;

    public required Palette Palette { get; init; }

    /// <summary>The things along the road, in any order.</summary>
    public required Item[] Items { get; init; }

    /// <summary>Things on the ground below the road, at world positions (decoration).</summary>
    public Scenery[] Scenery { get; init; } = [];
}

/// <summary>The colours of a level: its road, ground, sky and light. All of them go into the level's settings.</summary>
public sealed record Palette(
    Color Road,
    Color Stripe,
    Color Edge,
    Color Ground,
    Color Sky,
    Color Light,
    Color Ambient);

/// <summary>How an item finds its place on the road.</summary>
public enum Placing
{
    /// <summary>Dropped onto the road and turned along it (the road's own snapping); saws and gates through their Snap command.</summary>
    Snap,

    /// <summary>The goal: its UpdatePosition command stands it before the road's end; <see cref="Item.At"/> is not used.</summary>
    Goal,
}

/// <summary>
/// A copy of <see cref="Template"/> on the road, <see cref="At"/> units along it from its start and
/// <see cref="Across"/> units to the right of its centre line (negative: left), turned by <see cref="Turn"/> degrees
/// about the road's up and scaled by <see cref="Scale"/>.
/// </summary>
public sealed record Item(string Template, float At, float Across = 0f, float Turn = 0f, Vec3? Scale = null, string? Name = null, Placing Placing = Placing.Snap);

/// <summary>A copy of <see cref="Template"/> at a world position, turned by <see cref="Yaw"/> degrees and scaled evenly.</summary>
public sealed record Scenery(string Template, Vec3 Position, float Yaw = 0f, float Scale = 1f);
