using Engine;
using Engine.Rendering;

namespace Zelvo.Demos;

/// <summary>Plain drawn objects the demos make to show what their modules do: beads, markers, bars.</summary>
public static class DemoShapes
{
    /// <summary>A new object drawing <paramref name="mesh"/> in its own material of <paramref name="color"/>, at world <paramref name="position"/>.</summary>
    public static SceneObject Place(string name, Mesh mesh, Color color, Vec3 position, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
            o.Transform.SetParent(parent, false);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(color) { Name = name };
        return o;
    }

    /// <summary>
    /// Stretches <paramref name="bar"/> (a unit box along its local Z) from <paramref name="from"/> to
    /// <paramref name="to"/> (world points), <paramref name="thickness"/> world units across; hidden when they meet.
    /// </summary>
    public static void Stretch(Transform bar, Vec3 from, Vec3 to, float thickness)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-4f)
        {
            bar.LocalScale = Vec3.Zero;
            return;
        }
        bar.SetPositionAndRotation((from + to) * 0.5f, Rotations.LookRotation(d / length, MathF.Abs(d.Y) > 0.99f * length ? Vec3.UnitZ : Vec3.UnitY));
        bar.LocalScale = new Vec3(thickness, thickness, length);
    }

    /// <summary>
    /// Sets the colour of the material that <paramref name="o"/> (or, without a renderer of its own, its first child
    /// that has one) draws with: its own copy, so no other object changes.
    /// </summary>
    public static void Tint(SceneObject o, Color color)
    {
        if (o.GetComponentInChildren<MeshRenderer>() is { } renderer)
            renderer.Material.color = color;
    }
}
