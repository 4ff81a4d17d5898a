using Engine;
using Engine.Effects;

namespace Zelvo.App.Showcase;

/// <summary>Draws the world axes as debug lines every frame: red +X, green +Y, blue +Z.</summary>
public sealed class ShowcaseAxes : Behaviour
{
    public Vec3 origin = new(-5.5f, 0.02f, -2.5f);
    public float size = 1.5f;

    protected override void Update()
    {
        DebugDraw.DrawLine(origin, origin + Vec3.UnitX * size, Color.Red);
        DebugDraw.DrawLine(origin, origin + Vec3.UnitY * size, Color.Green);
        DebugDraw.DrawLine(origin, origin + Vec3.UnitZ * size, Color.Blue);
    }
}
