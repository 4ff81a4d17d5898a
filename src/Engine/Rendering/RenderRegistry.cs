namespace Engine.Rendering;

/// <summary>
/// What one context draws: the live renderers, cameras and lights (they join when enabled on an active object and
/// leave when disabled or destroyed) and the meshes queued for this frame. The window backend walks these lists
/// after every frame; nothing here searches the scene or allocates in steady state.
/// </summary>
public sealed class RenderRegistry
{
    internal readonly LiveList<MeshRenderer> renderers = new();
    internal readonly LiveList<Camera> cameras = new(preserveOrder: true);
    internal readonly LiveList<DirectionalLight> lights = new(preserveOrder: true);
    internal readonly LiveList<SkyGradient> skies = new(preserveOrder: true);
    internal readonly LiveList<BlobShadow> shadows = new();
    private readonly EngineContext context;
    private MeshDraw[] draws = new MeshDraw[64];
    private int drawCount;

    private RenderRegistry(EngineContext context)
    {
        this.context = context;
        // Queued draws belong to the frame that queued them; the backend drew them after that frame ended.
        context.FrameStarted += ClearQueuedDraws;
        // Shadows are placed once everything has moved for the frame (physics, animation, late callbacks).
        context.LateFrame += PlaceShadows;
    }

    /// <summary>The registry of <paramref name="context"/>, created on first use.</summary>
    public static RenderRegistry Of(EngineContext context) => context.GetService(static c => new RenderRegistry(c));

    /// <summary>Live mesh renderers, in no particular order. Valid until the next enable or disable.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => renderers.Items;

    /// <summary>Live cameras in the order they became live. Valid until the next enable or disable.</summary>
    public ReadOnlySpan<Camera> Cameras => cameras.Items;

    /// <summary>Live directional lights in the order they became live.</summary>
    public ReadOnlySpan<DirectionalLight> Lights => lights.Items;

    /// <summary>Live sky gradients in the order they became live.</summary>
    public ReadOnlySpan<SkyGradient> Skies => skies.Items;

    /// <summary>Live blob shadows, in no particular order.</summary>
    public ReadOnlySpan<BlobShadow> Shadows => shadows.Items;

    /// <summary>The first live sky on <paramref name="camera"/>'s object, or null (the camera clears with its flat colour).</summary>
    public SkyGradient? SkyOf(Camera camera)
    {
        var items = skies.Items;
        for (int i = 0; i < items.Length; i++)
            if (ReferenceEquals(items[i].SceneObject, camera.SceneObject))
                return items[i];
        return null;
    }

    /// <summary>The light meshes are lit by (the first live one), or null.</summary>
    public DirectionalLight? MainLight => lights.Count > 0 ? lights[0] : null;

    /// <summary>Meshes queued with <see cref="Graphics.DrawMesh"/> during the current (or just finished) frame.</summary>
    public ReadOnlySpan<MeshDraw> QueuedDraws => draws.AsSpan(0, drawCount);

    /// <summary>Plain white, for draws queued without a material.</summary>
    public Material DefaultMaterial { get; } = new(Color.White) { Name = "Default" };

    /// <summary>The first live camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            var items = cameras.Items;
            for (int i = 0; i < items.Length; i++)
                if (items[i].SceneObject.Tag == Camera.MainCameraTag)
                    return items[i];
            return null;
        }
    }

    internal void QueueDraw(in MeshDraw draw)
    {
        if (drawCount == draws.Length)
            Array.Resize(ref draws, drawCount * 2);
        draws[drawCount++] = draw;
    }

    private void PlaceShadows(float dt)
    {
        if (shadows.Count == 0)
            return;
        var world = context.Physics as Physics.PhysicsWorld;
        foreach (var shadow in shadows.Items)
            shadow.PlaceWith(world);
    }

    private void ClearQueuedDraws()
    {
        Array.Clear(draws, 0, drawCount);
        drawCount = 0;
    }
}
