/*
 * Describes the game's two levels as plain data: the road's control points, its width and kerb,
 * the colours, and the things placed along it. The command that writes the scenes goes through All
 * and hands each layout to LevelBuilder.Build, so a change here reaches a scene only when that
 * command is run again. Items may stand in any order, since the builder sorts them by distance and
 * puts the goal last; items at the same distance keep their order from here. Each distance must
 * lie between 0 and the road's length, and the road must start along +z, or the build throws.
 */
using Engine;

namespace LevelBuild;

/// <summary>The game's levels.</summary>
public static class Levels
{
    /// <summary>
    /// The command writes these in this order, each to its Name plus .json under the content
    /// folder. A new layout must be added here and needs a Name of its own: two with the same Name
    /// would go to one path, and the later would replace the earlier. The array is filled once,
    /// when the class is initialised. Static initialisers run from top to bottom, so a static
    /// readonly field that Level1 or Level2 came to read would have to be declared above this one,
    /// or they would see its default value.
    /// </summary>
    public static readonly LevelLayout[] All = [Level1(), Level2()];

    /// <summary>
    /// Parses a colour as the palettes write it, with # and two hex digits each for red, green and
    /// blue: "#FA8CBD" stands for 250, 140 and 189 out of 255. Text that does not parse throws
    /// instead of yielding some default colour, and the message quotes it so that the entry can be
    /// found. As the layouts are built while All is initialised, the exception arrives wrapped in a
    /// TypeInitializationException, and no level is written, not even one whose colours are right.
    /// </summary>
    private static Color Hex(string html) =>
        Color.TryParseHex(html, out var c) ? c : throw new ArgumentException($"'{html}' is not a colour.", nameof(html));

    /// <summary>
    /// A gentle first road, straight for its first 30 units: a coat of pink straight away (the cylinder swells, then grows), a saw off the centre line,
    /// three colours side by side, a second saw, a candy block to steer round, a syrup pool on the right, mint, a last
    /// saw and the goal.
    /// </summary>
    private static LevelLayout Level1() => new()
    {
        Name = "levels/Level1",
        Description = """
            Level 1: a gentle winding road high above a meadow, straight at first. Pink paint first (the cylinder swells
            and grows), a saw off the centre line, three colours side by side, a second saw, a candy block to steer round
            on the left, a syrup pool to keep clear of on the right, a coat of mint, a last saw, and the goal.
            """,
        RoadPoints =
        [
            new(0f, 6f, 0f), new(0f, 6f, 14f), new(0f, 6f, 30f), new(4f, 6.3f, 44f), new(10f, 6.8f, 56f),
            new(10f, 7f, 70f), new(4f, 6.8f, 86f), new(-3f, 6.3f, 100f), new(-4f, 6f, 116f), new(1f, 6.4f, 130f),
            new(5f, 6.8f, 144f), new(5f, 6.8f, 158f),
        ],
        RoadWidth = 3.4f,
        EdgeHeight = 0.12f,
        EdgeRadius = 0.07f,
        Palette = new Palette(
            Road: Hex("#FA8CBD"), Stripe: Hex("#FFC7E0"), Edge: Hex("#FFF7ED"), Ground: Hex("#9ED9A8"),
            Sky: Hex("#9FD8F5"), Light: Hex("#FFF4E0"), Ambient: Hex("#8A93B8")),
        Items =
        [
            new("templates/paint_gate_pink", 12f, -0.25f),
            new("templates/paint_gate_pink", 12f, 0.25f),
            new("templates/saw", 24f, 0.5f),
            new("templates/candy/jiggle_blob_mint", 34f, 1.15f),
            new("templates/paint_gate_pink", 48f, -0.5f),
            new("templates/paint_gate_mint", 48f, 0f),
            new("templates/paint_gate_lemon", 48f, 0.5f),
            new("templates/saw", 62f, -0.3f),
            new("templates/candy/jiggle_blob_lemon", 72f, -1.2f),
            new("templates/obstacle", 82f, 0.45f, Scale: new Vec3(0.75f, 1f, 1f)),
            new("templates/hazard", 100f, 0.95f, Scale: new Vec3(0.5f, 1f, 1f)),
            new("templates/candy/jiggle_blob_pink", 110f, 0f),
            new("templates/paint_gate_mint", 118f, -0.25f),
            new("templates/paint_gate_mint", 118f, 0.25f),
            new("templates/candy/jiggle_blob_lemon", 126f, 1.2f),
            new("templates/saw", 134f, 0.45f),
            new("templates/goal", 0f, Placing: Placing.Goal),
        ],
    };

    /// <summary>
    /// A little harder: a longer road, narrower and winding more, higher up, with full-width candy blocks, two syrup
    /// pools on either side, saws on both sides, and soft candy on the racing line.
    /// </summary>
    private static LevelLayout Level2() => new()
    {
        Name = "levels/Level2",
        Description = """
            Level 2: a longer, narrower road that winds more, high over a mint meadow. Lemon first, a saw, a candy block
            right after soft candy on the line, three colours, a saw on the left, a syrup pool on the left, mint, a saw
            near the middle, a block on the left and a pool on the right in turn, pink, a last saw, and the goal.
            """,
        RoadPoints =
        [
            new(0f, 8f, 0f), new(0f, 8f, 12f), new(-4f, 8.3f, 26f), new(-10f, 8.8f, 36f), new(-12f, 9f, 50f),
            new(-6f, 9f, 64f), new(2f, 8.6f, 74f), new(6f, 8.2f, 88f), new(4f, 7.8f, 102f), new(-2f, 7.6f, 114f),
            new(-4f, 7.8f, 128f), new(0f, 8.2f, 142f), new(6f, 8.6f, 154f), new(8f, 9f, 168f), new(8f, 9f, 180f),
        ],
        RoadWidth = 3f,
        EdgeHeight = 0.12f,
        EdgeRadius = 0.07f,
        Palette = new Palette(
            Road: Hex("#B69CFF"), Stripe: Hex("#D9CCFF"), Edge: Hex("#FFF3FA"), Ground: Hex("#A8E6CF"),
            Sky: Hex("#FFD3E2"), Light: Hex("#FFF0DC"), Ambient: Hex("#8C8FB8")),
        Items =
        [
            new("templates/paint_gate_lemon", 10f, -0.25f),
            new("templates/paint_gate_lemon", 10f, 0.25f),
            new("templates/saw", 22f, 0.4f),
            new("templates/candy/jiggle_blob_pink", 32f, 0f),
            new("templates/obstacle", 42f, 0.55f),
            new("templates/paint_gate_pink", 54f, -0.5f),
            new("templates/paint_gate_mint", 54f, 0f),
            new("templates/paint_gate_lemon", 54f, 0.5f),
            new("templates/saw", 64f, -0.35f),
            new("templates/hazard", 76f, -0.9f, Scale: new Vec3(0.5f, 1f, 1f)),
            new("templates/candy/jiggle_blob_mint", 84f, 1.1f),
            new("templates/paint_gate_mint", 92f, -0.25f),
            new("templates/paint_gate_mint", 92f, 0.25f),
            new("templates/saw", 102f, 0.3f),
            new("templates/obstacle", 114f, -0.5f),
            new("templates/hazard", 132f, 0.9f, Scale: new Vec3(0.5f, 1f, 1f)),
            new("templates/paint_gate_pink", 144f, -0.25f),
            new("templates/paint_gate_pink", 144f, 0.25f),
            new("templates/saw", 154f, -0.4f),
            new("templates/candy/jiggle_blob_lemon", 163f, 0f),
            new("templates/goal", 0f, Placing: Placing.Goal),
        ],
    };
}
