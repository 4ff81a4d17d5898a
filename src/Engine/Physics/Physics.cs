namespace Engine.Physics;

/// <summary>
/// The physics of the current engine context: ray casts, gravity, the layer collision matrix and the automatic
/// simulation switch. Everything runs on the main thread.
/// </summary>
public static class Physics
{
    /// <summary>The mask of the "Ignore Raycast" layer.</summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    /// <summary>The mask ray casts use by default: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The physics world of the current context, created on first use.</summary>
    public static PhysicsWorld World => PhysicsWorld.Of(EngineContext.Current);

    /// <summary>
    /// When true (the default) the frame loop steps the simulation in every fixed step; when false bodies stay where
    /// they are (fixed-step callbacks still run; <see cref="Simulate"/> steps by hand).
    /// </summary>
    public static bool AutoSimulation
    {
        get => EngineContext.Current.AutoSimulation;
        set => EngineContext.Current.AutoSimulation = value;
    }

    /// <summary>Acceleration of gravity in world units per second².</summary>
    public static Vec3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Whether ray casts hit triggers unless told otherwise (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>Whether queries first take transforms edited by code into the bodies (default true).</summary>
    public static bool AutoSyncTransforms
    {
        get => World.AutoSyncTransforms;
        set => World.AutoSyncTransforms = value;
    }

    /// <summary>True when the ray hits a collider on <paramref name="layerMask"/> within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (need not be unit length) and gives
    /// the nearest hit within <paramref name="maxDistance"/> world units on the layers of <paramref name="layerMask"/>.
    /// A collider containing the origin is not hit. A zero or non-finite direction hits nothing.
    /// </summary>
    public static bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Steps the simulation by <paramref name="step"/> seconds now and delivers its reports (for use while <see cref="AutoSimulation"/> is off).</summary>
    public static void Simulate(float step)
    {
        var w = World;
        w.SyncTransforms();
        w.Simulate(step);
        w.DeliverReports();
    }

    /// <summary>Takes transforms edited by code into the bodies now.</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.SetLayersCollide(a, b, !ignore);

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> do not collide.</summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => !World.LayersCollide(a, b);

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public static LayerMask GetLayerCollisionMask(int layer) => World.CollisionMaskOf(layer);
}
