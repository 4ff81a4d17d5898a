/*
 * Checks what a context's RenderRegistry holds for drawing: live renderers, meshes queued for one
 * frame and the main light. It also covers the copies a renderer or filter makes of shared assets,
 * and world bounds. Most objects come from MakeRenderer, while the queue is fed by
 * DrawEveryOtherFrame, whose Update runs as the engine steps its frames.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderRegistryTests
{
    private static MeshRenderer MakeRenderer(string name, Mesh? mesh = null, Material? material = null)
    {
        var o = new SceneObject(name);
        // Without a mesh argument each object gets a new box of its own; tests about sharing must
        // pass the same mesh to both calls.
        o.AddComponent<MeshFilter>().sharedMesh = mesh ?? MeshPrimitives.Box(Vec3.One);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    [Fact]
    public void Renderers_JoinWhenLiveAndLeaveWhenDisabledDeactivatedOrDestroyed()
    {
        using var engine = new TestEngine();
        var registry = RenderRegistry.Of(engine.Context);
        var a = MakeRenderer("a");
        var b = MakeRenderer("b");
        var c = MakeRenderer("c");
        Assert.Equal(3, registry.Renderers.Length);

        // Two separate ways out are used here: a has its component switched off, b its whole
        // object.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal(new[] { c }, registry.Renderers.ToArray());

        b.SceneObject.SetActive(true);
        EngineObject.DestroyImmediate(c.SceneObject);
        // The destroyed renderer is gone at once, with no frame run in between, and a is still
        // disabled, so b stands alone.
        Assert.Equal(new[] { b }, registry.Renderers.ToArray());
        a.Enabled = true;
        Assert.Equal(2, registry.Renderers.Length);
    }

    [Fact]
    public void DrawMesh_IsDrawnForTheFrameThatQueuedItOnly()
    {
        using var engine = new TestEngine();
        var registry = RenderRegistry.Of(engine.Context);
        var mesh = MeshPrimitives.Box(Vec3.One);
        var drawer = new SceneObject("drawer").AddComponent<DrawEveryOtherFrame>();
        // The mesh is set before the first frame runs, because Update passes it on unchecked and
        // DrawMesh throws on null.
        drawer.mesh = mesh;

        engine.Frames(1);
        Assert.Equal(1, registry.QueuedDraws.Length);
        Assert.Same(mesh, registry.QueuedDraws[0].Mesh);
        // The drawer passes a null material, which the queue replaces with the registry's default.
        Assert.Same(registry.DefaultMaterial, registry.QueuedDraws[0].Material);
        Assert.Equal(3, registry.QueuedDraws[0].Layer);
        engine.Frames(1);
        // The drawer skips its second frame, so an empty queue shows that the earlier draw was not
        // carried over.
        Assert.Equal(0, registry.QueuedDraws.Length);
        engine.Frames(1);
        Assert.Equal(1, registry.QueuedDraws.Length);
    }

    [Fact]
    public void DrawMesh_RejectsNullMeshAndBadLayer()
    {
        using var engine = new TestEngine();
        // Each call has one bad argument: layer 0 is valid beside the null mesh, and the mesh
        // below is real beside layer 32.
        Assert.Throws<ArgumentNullException>(() => Graphics.DrawMesh(null!, Matrix4x4.Identity, null, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMesh(new Mesh(), Matrix4x4.Identity, null, 32));
    }

    [Fact]
    public void MeshFilterMesh_GivesTheObjectItsOwnCopyOnce()
    {
        using var engine = new TestEngine();
        var shared = MeshPrimitives.Box(Vec3.One);
        var a = MakeRenderer("a", shared).GetComponent<MeshFilter>()!;
        var b = MakeRenderer("b", shared).GetComponent<MeshFilter>()!;

        // The first read copies the shared mesh and stores the copy in sharedMesh; later reads
        // return that same copy.
        var own = a.Mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Mesh);
        Assert.Same(own, a.sharedMesh);
        own.EditColors().Fill(Color.Red);
        own.MarkModified();
        Assert.Same(shared, b.sharedMesh);
        // The box was made without colours, so a colour channel that is still empty proves the
        // fill reached only the copy.
        Assert.True(shared.Colors.IsEmpty, "the shared mesh must not change");
        Assert.Same(own, a.GetComponent<MeshRenderer>()!.DrawnMesh);
    }

    [Fact]
    public void MeshRendererMaterial_CopiesTheSharedMaterialOnFirstRead()
    {
        using var engine = new TestEngine();
        var shared = new Material(Color.Green) { Name = "Candy" };
        var a = MakeRenderer("a", material: shared);
        var b = MakeRenderer("b", material: shared);
        // Reading Material puts a copy into a's sharedMaterial before the colour is written, so b
        // and the shared material stay green.
        a.Material.color = Color.Red;
        Assert.Equal(Color.Green, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Color.Red, a.sharedMaterial!.color);
    }

    [Fact]
    public void WorldBounds_FollowsTheTransform()
    {
        using var engine = new TestEngine();
        var r = MakeRenderer("a", MeshPrimitives.Box(new Vec3(2, 2, 2)));
        r.Transform.Position = new Vec3(10, 0, 0);
        // Scale applies before rotation: the 2, 2, 2 box becomes 2, 6, 2, and the quarter turn
        // about Z makes its bounds 6, 2, 2.
        r.Transform.LocalScale = new Vec3(1, 3, 1);
        r.Transform.Rotation = Rotations.Euler(0, 0, 90);
        var b = r.WorldBounds;
        Assert.True(Vec3.Distance(new Vec3(10, 0, 0), b.center) < 1e-4f);
        // Tall along local Y, turned onto world X.
        Assert.True(Vec3.Distance(new Vec3(6, 2, 2), b.Size) < 1e-3f, b.ToString());
    }

    [Fact]
    public void Lights_FirstLiveLightLightsTheScene()
    {
        using var engine = new TestEngine();
        var registry = RenderRegistry.Of(engine.Context);
        Assert.Null(registry.MainLight);
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        // A pitch of 90 degrees turns the forward axis from +Z to -Y.
        sun.Transform.Rotation = Rotations.Euler(90, 0, 0);
        Assert.Same(sun, registry.MainLight);
        Assert.True(Vec3.Distance(-Vec3.UnitY, sun.Direction) < 1e-5f, "pitched 90 degrees, the light points straight down");
    }

    private sealed class DrawEveryOtherFrame : Behaviour
    {
        public Mesh? mesh;
        private int frame;

        protected override void Update()
        {
            // The counter is read before it goes up, so the updates see 0, 1, 2 and draw on the
            // first and third.
            if (frame++ % 2 == 0)
                Graphics.DrawMesh(mesh!, Matrix4x4.CreateTranslation(1, 2, 3), null, 3);
        }
    }
}
