using Engine.Content;

namespace ZelvoGame.Authoring;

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
