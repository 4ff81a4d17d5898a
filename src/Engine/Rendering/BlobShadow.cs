using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// A soft round shadow on the surface below the object: every frame (after the late callbacks) a ray is cast
/// straight down from the object, and where it meets a collider on <see cref="layerMask"/> the window draws a dark
/// disc that fades out towards its rim, lying on that surface just above it. The higher the object is above the
/// surface, the smaller and fainter the disc, until it is gone at <see cref="maxHeight"/>; resting on the surface it
/// has its full <see cref="size"/> and <see cref="opacity"/>, which makes the object read as touching the ground.
/// The disc's width runs along the object's local X (projected onto the surface), its depth across it.
/// </summary>
public sealed class BlobShadow : Component, ILiveListItem
{
    /// <summary>Diameters of the disc at height 0: along the object's local X, and across it.</summary>
    public Vec2 size = new(0.5f, 0.5f);

    /// <summary>Where the shadow is cast from, in the object's local space (its origin by default).</summary>
    public Vec3 center;

    /// <summary>Colour of the shadow's core; its alpha is <see cref="opacity"/>.</summary>
    public Color color = new(0.1f, 0.08f, 0.2f);

    /// <summary>Opacity of the disc's centre at height 0 (0..1).</summary>
    public float opacity = 0.45f;

    /// <summary>Height above the surface at which the shadow has faded out completely (world units).</summary>
    public float maxHeight = 2f;

    /// <summary>Factor of <see cref="size"/> at <see cref="maxHeight"/>; the disc shrinks (or grows) linearly up to it.</summary>
    public float sizeAtMaxHeight = 0.5f;

    /// <summary>
    /// The ray starts this far above the cast point, so a point that has sunk a little into the surface (a wheel
    /// pressing into the road) still finds the surface under it.
    /// </summary>
    public float castOffset = 0.1f;

    /// <summary>Gap between the disc and the surface, so the two never fight over the same depth.</summary>
    public float surfaceOffset = 0.01f;

    /// <summary>Layers the shadow falls on. Leave the object's own layers out, or it falls on itself.</summary>
    public LayerMask layerMask = Physics.Physics.DefaultRaycastLayers;

    int ILiveListItem.LiveSlot { get; set; } = -1;

    /// <summary>Where the disc lies this frame (refreshed after the late callbacks, or by <see cref="PlaceNow"/>).</summary>
    public BlobShadowPlacement Placement { get; private set; }

    /// <summary>Casts the ray again now and updates <see cref="Placement"/>.</summary>
    public void PlaceNow() => Placement = Compute(Context.Physics as PhysicsWorld);

    internal void PlaceWith(PhysicsWorld? world) => Placement = Compute(world);

    /// <summary>
    /// A disc of radius 1 in the XZ plane facing +Y, wound clockwise seen from above, with white vertex colours whose
    /// alpha falls smoothly from 1 at the centre to 0 at the rim: the mesh the window draws a shadow with.
    /// </summary>
    public static Mesh CreateDiscMesh(int rings = 6, int segments = 32)
    {
        rings = Math.Clamp(rings, 1, 64);
        segments = Math.Clamp(segments, 3, 256);
        int count = 1 + rings * segments;
        var positions = new Vec3[count];
        var normals = new Vec3[count];
        var colors = new Color[count];
        positions[0] = Vec3.Zero;
        colors[0] = Color.White;
        for (int i = 1; i <= rings; i++)
        {
            float r = i / (float)rings;
            float alpha = Falloff(r);
            for (int j = 0; j < segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                int v = 1 + (i - 1) * segments + j;
                positions[v] = new Vec3(MathF.Cos(phi) * r, 0f, MathF.Sin(phi) * r);
                colors[v] = new Color(1f, 1f, 1f, alpha);
            }
        }
        Array.Fill(normals, Vec3.UnitY);
        var triangles = new List<int>(segments * 3 * (2 * rings - 1));
        for (int j = 0; j < segments; j++)
        {
            int j1 = (j + 1) % segments;
            // Seen from above, the centre, then the next angle, then this one runs clockwise.
            triangles.AddRange([0, 1 + j1, 1 + j]);
        }
        for (int i = 1; i < rings; i++)
        {
            int inner = 1 + (i - 1) * segments, outer = inner + segments;
            for (int j = 0; j < segments; j++)
            {
                int j1 = (j + 1) % segments;
                triangles.AddRange([inner + j, inner + j1, outer + j1]);
                triangles.AddRange([inner + j, outer + j1, outer + j]);
            }
        }
        var mesh = new Mesh("Blob shadow");
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetColors(colors);
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triangles));
        return mesh;
    }

    /// <summary>Part of the disc's radius around the centre that keeps the full opacity before it starts to fade.</summary>
    public const float CoreRadius = 0.3f;

    /// <summary>
    /// Opacity across the disc at distance <paramref name="r"/> from the centre (1 at the rim): full within
    /// <see cref="CoreRadius"/>, then easing out to 0 at the rim, so the shadow has a body and no visible edge.
    /// </summary>
    public static float Falloff(float r)
    {
        float t = Math.Clamp((1f - r) / (1f - CoreRadius), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    protected internal override void OnEnableInternal() => RenderRegistry.Of(Context).shadows.Add(this);

    protected internal override void OnDisableInternal()
    {
        RenderRegistry.Of(Context).shadows.Remove(this);
        Placement = default;
    }

    private BlobShadowPlacement Compute(PhysicsWorld? world)
    {
        if (world is null)
            return default;
        float reach = MathF.Max(0f, maxHeight);
        float lift = MathF.Max(0f, castOffset);
        if (!(reach > 0f) || !float.IsFinite(reach) || !float.IsFinite(lift))
            return default;
        var t = Transform;
        var from = t.TransformPoint(center);
        if (!world.Raycast(from + Vec3.UnitY * lift, -Vec3.UnitY, out var hit, lift + reach, layerMask, QueryTriggerInteraction.Ignore))
            return default;
        float height = MathF.Max(0f, hit.Distance - lift);
        float k = Math.Clamp(height / reach, 0f, 1f);
        float alpha = Math.Clamp(opacity, 0f, 1f) * (1f - k);
        float scale = 1f + (sizeAtMaxHeight - 1f) * k;
        var extent = new Vec2(MathF.Abs(size.X), MathF.Abs(size.Y)) * MathF.Max(0f, scale);
        if (!(alpha > 0f) || !(extent.X > 0f) || !(extent.Y > 0f))
            return default;

        var normal = MathX.NormalizeSafe(hit.Normal);
        if (normal == Vec3.Zero)
            normal = Vec3.UnitY;
        // The disc's width follows the object's X laid onto the surface; an X standing straight up falls back to Z.
        var right = OnPlane(t.Right, normal);
        if (right == Vec3.Zero)
            right = OnPlane(t.Forward, normal);
        if (right == Vec3.Zero)
            right = OnPlane(Vec3.UnitX, normal);
        if (right == Vec3.Zero)
            right = OnPlane(Vec3.UnitZ, normal);
        var forward = Vec3.Cross(right, normal);
        return new BlobShadowPlacement(true, hit.Point + normal * MathF.Max(0f, surfaceOffset), normal, right, forward, extent, alpha, height);
    }

    private static Vec3 OnPlane(Vec3 v, Vec3 normal)
    {
        var p = v - normal * Vec3.Dot(v, normal);
        return p.LengthSquared() > 1e-8f ? Vec3.Normalize(p) : Vec3.Zero;
    }
}
