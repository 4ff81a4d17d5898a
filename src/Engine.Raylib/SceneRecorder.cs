using Engine.Effects;
using Engine.Rendering;
using EngineCamera = Engine.Rendering.Camera;
using EngineMaterial = Engine.Rendering.Material;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Raylib;

/// <summary>
/// Writes down everything the 3D pass (<see cref="SceneRenderer"/>) reads to draw a frame: the window's size, each
/// live camera (its rectangle, depth, clearing, sky, mask and matrices), the light, every renderer some camera can
/// see (its mesh and the mesh's version, its matrix, its material's values), the queued draws, the blob shadows and
/// the particles.
/// Two frames with the same record draw the same 3D picture, so the window may keep the first one's pixels. This is
/// what "nothing in the scene moves" means to the window: it asks nothing of the game, and a paused level, a popup
/// over a finished level or a menu over a still camera all come out still once their last motion has settled.
/// Whatever the 3D pass comes to read must be recorded here too.
/// </summary>
internal static class SceneRecorder
{
    // The unit disc every blob shadow is drawn with, as its placement's matrix maps it.
    private static readonly Bounds ShadowDisc = new(Vec3.Zero, new Vec3(2f, 0.02f, 2f));

    /// <summary>
    /// Records the 3D pass of a <paramref name="width"/> x <paramref name="height"/> window into <paramref name="into"/>.
    /// False when the scene cannot be kept however it is recorded: the debug overlay (whose lines come anew every
    /// frame, and whose inspector refreshes on its own clock) is on.
    /// </summary>
    public static bool Record(EngineContext context, int width, int height, DrawRecord into)
    {
        into.Clear();
        if (context.DebugOverlay)
            return false;
        var registry = RenderRegistry.Of(context);
        into.Add(width);
        into.Add(height);
        RecordLight(registry.MainLight, into);
        var cameras = registry.Cameras;
        into.Add(cameras.Length);
        Span<Frustum> frusta = cameras.Length <= 8 ? stackalloc Frustum[cameras.Length] : new Frustum[cameras.Length];
        for (int i = 0; i < cameras.Length; i++)
        {
            var cam = cameras[i];
            frusta[i] = cam.GetFrustum();
            RecordCamera(cam, registry, into);
        }
        foreach (var r in registry.Renderers)
        {
            var mesh = r.DrawnMesh;
            if (mesh is null)
                continue;
            var world = r.Transform.LocalToWorldMatrix;
            if (!SeenByAny(cameras, frusta, r.SceneObject.Layer, MeshRenderer.TransformBounds(mesh.Bounds, world)))
                continue;
            into.AddObject(r);
            into.Add(r.SceneObject.Layer);
            RecordMesh(mesh, world, into);
            RecordMaterial(r.sharedMaterial, into);
        }
        foreach (ref readonly var d in registry.QueuedDraws)
        {
            if (!SeenByAny(cameras, frusta, d.Layer, MeshRenderer.TransformBounds(d.Mesh.Bounds, d.Matrix)))
                continue;
            into.AddObject(d.Camera);
            into.Add(d.Layer);
            RecordMesh(d.Mesh, d.Matrix, into);
            RecordMaterial(d.Material, into);
        }
        foreach (var shadow in registry.Shadows)
        {
            var p = shadow.Placement;
            if (!p.Visible || !SeenByAny(cameras, frusta, shadow.SceneObject.Layer, MeshRenderer.TransformBounds(ShadowDisc, p.DiscMatrix)))
                continue;
            into.AddObject(shadow);
            into.Add(shadow.SceneObject.Layer);
            into.Add(shadow.color);
            into.Add(p.Position);
            into.Add(p.Normal);
            into.Add(p.Right);
            into.Add(p.Forward);
            into.Add(p.Size);
            into.Add(p.Opacity);
        }
        foreach (var emitter in ParticleRegistry.Of(context).Emitters)
        {
            var particles = emitter.Particles;
            if (particles.Length == 0)
                continue;
            into.AddObject(emitter);
            into.Add(emitter.SceneObject.Layer);
            into.Add(particles.Length);
            foreach (ref readonly var p in particles)
            {
                into.Add(p.position);
                into.Add(emitter.SizeOf(p));
                into.Add(emitter.ColorOf(p));
            }
        }
        return true;
    }

    private static bool SeenByAny(ReadOnlySpan<EngineCamera> cameras, ReadOnlySpan<Frustum> frusta, int layer, in Bounds bounds)
    {
        for (int i = 0; i < cameras.Length; i++)
            if ((cameras[i].cullingMask & (1 << layer)) != 0 && frusta[i].TestBox(bounds))
                return true;
        return false;
    }

    private static void RecordLight(DirectionalLight? light, DrawRecord into)
    {
        into.AddObject(light);
        if (light is null)
            return;
        into.Add(light.Direction);
        into.Add(light.color);
        into.Add(light.intensity);
        into.Add(light.ambientColor);
    }

    private static void RecordCamera(EngineCamera cam, RenderRegistry registry, DrawRecord into)
    {
        into.AddObject(cam);
        into.Add(cam.depth);
        into.Add(cam.PixelRect);
        into.Add((int)cam.clearFlags);
        into.Add(cam.backgroundColor);
        into.Add(cam.cullingMask);
        var projection = cam.ProjectionMatrix;
        into.Add(projection);
        var view = cam.WorldToCameraMatrix;
        into.Add(view);
        var sky = cam.clearFlags == ClearFlags.SolidColor ? registry.SkyOf(cam) : null;
        into.AddObject(sky);
        if (sky is null)
            return;
        into.Add(sky.topColor);
        into.Add(sky.horizonColor);
        into.Add(sky.bottomColor);
        into.Add(sky.exponent);
    }

    /// <summary>
    /// A mesh by its version, except a dynamic one: those are written anew every frame, often with the same values
    /// (a soft body at rest), so their vertices are recorded as they are.
    /// </summary>
    private static void RecordMesh(EngineMesh mesh, in System.Numerics.Matrix4x4 world, DrawRecord into)
    {
        into.AddObject(mesh);
        into.Add(world);
        if (!mesh.IsDynamic)
        {
            into.Add(mesh.Version);
            return;
        }
        into.Add(mesh.LayoutVersion);
        into.Add(mesh.ChannelVersion(MeshChannels.Triangles));
        into.Add(mesh.ChannelVersion(MeshChannels.Uv));
        foreach (var v in mesh.Vertices)
            into.Add(v);
        foreach (var n in mesh.Normals)
            into.Add(n);
        foreach (var c in mesh.Colors)
            into.Add(c);
    }

    private static void RecordMaterial(EngineMaterial? m, DrawRecord into)
    {
        into.AddObject(m);
        if (m is null)
            return;
        into.Add(m.color);
        into.AddObject(m.mainTexture);
        into.Add(m.mainTextureScale);
        into.Add(m.mainTextureOffset);
        into.Add(m.unlit);
        into.Add(m.stripeCount);
        into.Add(m.stripeAxis);
        into.Add(m.stripeStrength);
        into.Add(m.stripeWidth);
        into.Add(m.stripeTwist);
        into.Add(m.stripeColor);
    }
}
