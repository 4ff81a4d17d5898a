using Engine;
using Engine.Content;

namespace ZelvoGame.Authoring;

/// <summary>
/// A level said in a few lines, the way its designer thinks of it: the road's shape as a run of pieces from its start,
/// the level's colours, and the things standing along the road by their distance from its start and their offset
/// across it. The level authoring command (tools/LevelGen) turns the description "levels/descriptions/LevelN" into
/// the level's scene file "levels/LevelN"; the game itself never reads one.
/// </summary>
public sealed class LevelDescription : DataAsset
{
    /// <summary>A line or two for the top of the scene file: what the level asks of the player.</summary>
    public string summary = "";

    public RoadShape road = new();

    public LevelColors colors = new();

    /// <summary>What stands along the road, in any order; the goal is always placed at the road's end.</summary>
    public List<RoadThing> things = new();

    /// <summary>What lies under the road: the level's theme, in <see cref="LevelColors.ground"/> and <see cref="LevelColors.groundPattern"/>.</summary>
    public GroundKind ground = GroundKind.Grass;

    /// <summary>Scenery scattered off the road (candy trees, lollipops, clouds): it never stands in the way.</summary>
    public List<SceneryRow> scenery = new();
}

/// <summary>What lies under a level's road.</summary>
public enum GroundKind
{
    /// <summary>A meadow, mown in broad stripes of two greens.</summary>
    Grass,

    /// <summary>Calm water with glints of light on it.</summary>
    Water,

    /// <summary>A floor of candy tiles in two colours.</summary>
    Candy,

    /// <summary>Nothing to see: the road hangs in the sky (the ground still catches what falls, far below the view).</summary>
    Void,
}

/// <summary>A kind of scenery: which template its copies come from (templates/scenery/*).</summary>
public enum SceneryKind
{
    /// <summary>A giant candy tree growing from the ground up beside the road (needs a ground).</summary>
    CandyTree,

    /// <summary>A giant lollipop standing on the ground beside the road (needs a ground).</summary>
    Lollipop,

    /// <summary>A cloud floating beside the road, <see cref="SceneryRow.height"/> above it (below it when negative).</summary>
    Cloud,
}

/// <summary>
/// Copies of one kind of scenery every <see cref="every"/> units along the road from <see cref="from"/> to
/// <see cref="to"/>, on alternate sides, each between <see cref="near"/> and <see cref="far"/> units out from the
/// road's edge (drawn from the level's own fixed sequence, so the file comes out the same every time). A copy that
/// would come closer to any part of the road than its clearance is left out.
/// </summary>
public sealed class SceneryRow
{
    public SceneryKind kind;

    /// <summary>Distance along the road of the first copy (world units).</summary>
    public float from = 4f;

    /// <summary>Distance along the road after which no copy stands (world units; Infinity: the road's end).</summary>
    public float to = float.PositiveInfinity;

    /// <summary>Distance along the road between copies (world units).</summary>
    public float every = 12f;

    /// <summary>Nearest a copy's side stands to the road's edge (world units); never nearer than the placement's clearance.</summary>
    public float near = 2f;

    /// <summary>Farthest a copy's side stands from the road's edge (world units).</summary>
    public float far = 10f;

    /// <summary>
    /// Standing scenery: how far its top reaches above the road beside it (world units; it is scaled to reach).
    /// Clouds: how far above the road they float (negative: below).
    /// </summary>
    public float height = 2f;

    /// <summary>Which side the first copy stands on: 1 right, -1 left; later copies alternate.</summary>
    public int side = 1;
}

/// <summary>
/// The road: it starts at <see cref="start"/> heading along +z (where the follower camera is authored to look) and
/// runs through its pieces one after another, or, drawn point by point instead, through its <see cref="points"/>.
/// </summary>
public sealed class RoadShape
{
    /// <summary>World position of the road's first point. A level is lost below height 0: keep the road well above it.</summary>
    public Vec3 start = new(0f, 8f, 0f);

    /// <summary>
    /// The road's control points in world space, for a road drawn point by point rather than by its pieces (give one
    /// or the other; with points, <see cref="start"/> is not used). The first two must be level and along +z.
    /// </summary>
    public List<Vec3> points = new();

    /// <summary>Width of the flat bed between the kerbs (world units).</summary>
    public float width = 3f;

    /// <summary>Height of the kerbs' inner slope (world units).</summary>
    public float edgeHeight = 0.12f;

    /// <summary>Radius of the kerbs' rounded top (world units).</summary>
    public float edgeRadius = 0.07f;

    /// <summary>The road's mesh, drawn and colliding, is sampled every this many units along it.</summary>
    public float segmentLength = 1f;

    /// <summary>Facets of each rounded part of the kerbs.</summary>
    public int kerbSegments = 3;

    public List<RoadPiece> pieces = new();
}

/// <summary>
/// One piece of road: <see cref="length"/> units long, turning by <see cref="turn"/> degrees over its length (an arc;
/// positive to the right) and changing height by <see cref="rise"/>. A piece that falls by more than half its length
/// is a drop: the road dives over a lip and the player flies down to the road below.
/// </summary>
public sealed class RoadPiece
{
    public float length = 10f;

    public float turn;

    public float rise;
}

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

/// <summary>What a thing on the road is: which template it is a copy of.</summary>
public enum RoadThingKind
{
    /// <summary>A saw in a slot along the road: it cuts the cylinder where it stands (templates/saw).</summary>
    Saw,

    /// <summary>Paint gates: the cylinder takes their colour and swells, then grows longer (templates/paint_gate_*).</summary>
    PinkGate,
    MintGate,
    LemonGate,

    /// <summary>A candy block: blocking both halves of the cylinder knocks the player over (templates/obstacle).</summary>
    Obstacle,

    /// <summary>A syrup pool: touching it knocks the player over (templates/hazard).</summary>
    Hazard,

    /// <summary>Soft candy the player parts as it passes (templates/candy/jiggle_blob_*).</summary>
    PinkBlob,
    MintBlob,
    LemonBlob,
}

/// <summary>
/// A thing on the road, <see cref="at"/> units along it from its start (or at <see cref="percent"/> of its length)
/// and <see cref="across"/> units right of its centre line, turned by <see cref="turn"/> degrees from the road's
/// direction and <see cref="width"/> times its template's width. <see cref="repeat"/> copies follow one another every
/// <see cref="every"/> units along the road, each <see cref="step"/> further across, or on alternate sides with
/// <see cref="zigzag"/>. A thing with a <see cref="sway"/> or a <see cref="slide"/> moves back and forth forever.
/// </summary>
public sealed class RoadThing
{
    public RoadThingKind kind;

    /// <summary>Distance along the road from its start (world units); give this or <see cref="percent"/>.</summary>
    public float at = float.NaN;

    /// <summary>Where along the road, from 0 (its start) to 100 (its end); give this or <see cref="at"/>.</summary>
    public float percent = float.NaN;

    /// <summary>Offset right of the road's centre line (world units; negative: left).</summary>
    public float across;

    /// <summary>Scale across the road (1: the template's own width).</summary>
    public float width = 1f;

    /// <summary>Turn about the road's up from the road's direction (degrees).</summary>
    public float turn;

    /// <summary>How many copies, one after another along the road.</summary>
    public int repeat = 1;

    /// <summary>Distance along the road between copies (world units).</summary>
    public float every = 6f;

    /// <summary>Change of <see cref="across"/> from one copy to the next (world units).</summary>
    public float step;

    /// <summary>When true every other copy stands on the other side of the centre line.</summary>
    public bool zigzag;

    /// <summary>Moving: how far it swings to each side across the road (world units; 0 stands still).</summary>
    public float sway;

    /// <summary>Moving: how far it slides to and fro along the road (world units; 0 stands still).</summary>
    public float slide;

    /// <summary>Seconds of one full back-and-forth of a moving thing.</summary>
    public float period = 2f;
}
