using Engine;

namespace LevelBuild;

/// <summary>The game's levels.</summary>
public static class Levels
{
    public static readonly LevelLayout[] All = [Level1()];

    private static Color Hex(string html) =>
        Color.TryParseHex(html, out var c) ? c : throw new ArgumentException($"'{html}' is not a colour.", nameof(html));

    /// <summary>
    /// A gentle first road: a coat of pink straight away (the cylinder swells, then grows), a saw off the centre line,
    /// three colours side by side, a second saw, a candy block to steer round, a syrup pool on the right, mint, a last
    /// saw and the goal.
    /// </summary>
    private static LevelLayout Level1() => new()
    {
        Name = "levels/Level1",
        Description = """
            Level 1: a gentle winding road high above a meadow. Pink paint first (the cylinder swells and grows), a saw
            off the centre line, three colours side by side, a second saw, a candy block to steer round on the left, a
            syrup pool to keep clear of on the right, a coat of mint, a last saw, and the goal.
            """,
        RoadPoints =
        [
            new(0f, 6f, 0f), new(0f, 6f, 14f), new(3f, 6.3f, 30f), new(9f, 6.8f, 44f), new(10f, 7f, 58f),
            new(4f, 6.8f, 74f), new(-3f, 6.3f, 88f), new(-4f, 6f, 104f), new(1f, 6.4f, 118f), new(5f, 6.8f, 132f),
            new(5f, 6.8f, 146f),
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
            new("templates/saw", 26f, 0.5f),
            new("templates/paint_gate_pink", 42f, -0.5f),
            new("templates/paint_gate_mint", 42f, 0f),
            new("templates/paint_gate_lemon", 42f, 0.5f),
            new("templates/saw", 56f, -0.3f),
            new("templates/obstacle", 72f, 0.45f, Scale: new Vec3(0.75f, 1f, 1f)),
            new("templates/hazard", 90f, 0.95f, Scale: new Vec3(0.5f, 1f, 1f)),
            new("templates/paint_gate_mint", 106f, -0.25f),
            new("templates/paint_gate_mint", 106f, 0.25f),
            new("templates/saw", 122f, 0.45f),
            new("templates/goal", 0f, Placing: Placing.Goal),
        ],
    };
}
