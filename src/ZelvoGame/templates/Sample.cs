namespace ZelvoGame.Templates;

/// <summary>A point recorded along a <see cref="BezierSpline"/>: its global parameter and its world position at the time it was taken.</summary>
public struct Sample
{
    public float t;
    public Vec3 pos;

    public Sample(float t, Vec3 pos)
    {
        this.t = t;
        this.pos = pos;
    }
}
