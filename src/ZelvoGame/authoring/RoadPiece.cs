using Engine.Content;

namespace ZelvoGame.Authoring;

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
