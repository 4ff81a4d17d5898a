using Engine;

namespace ZelvoGame.Authoring;

/// <summary>
/// The colours of a level: its road, the ground below, the sky (overhead; the horizon is paler) and the sun's light.
/// The sky's and the road's go into the level's settings (<see cref="LevelSettings.levelColors"/>).
/// </summary>
public sealed class LevelColors
{
    // Sky blue by default: every paint gate stands out from it.
    public Color road = new(0.43f, 0.78f, 0.91f);
    public Color stripe = new(0.71f, 0.89f, 0.96f);
    public Color edge = new(1f, 0.97f, 0.93f);
    public Color ground = new(0.62f, 0.85f, 0.66f);

    /// <summary>The second colour of the ground's pattern (the grass's lighter stripes, the water's glints, the candy floor's other tiles).</summary>
    public Color groundPattern = new(0.7f, 0.9f, 0.72f);
    public Color sky = new(0.62f, 0.85f, 0.96f);
    public Color light = new(1f, 0.96f, 0.88f);
    public Color ambient = new(0.54f, 0.58f, 0.72f);
}
