using Engine;
using Engine.Physics;
using Splines;

namespace Packages.Tests;

/// <summary>Builders for the package tests: an engine context, paths and generated roads, bodies.</summary>
internal static class PackagesKit
{
    /// <summary>
    /// The one place this project's tests make an engine context (current on this thread, the caller's to dispose): its
    /// persistent data go to <paramref name="dataDir"/> (the engine's default folder when null), and with
    /// <paramref name="rethrow"/> an exception in a behaviour callback fails the test instead of being logged.
    /// </summary>
    public static EngineContext Context(string? dataDir = null, bool rethrow = true) =>
        new(new EngineOptions { RethrowCallbackExceptions = rethrow, PersistentDataPath = dataDir });

    /// <summary>A path through <paramref name="points"/> (local space of a new object named <paramref name="name"/>).</summary>
    public static SplinePath Path(string name, params Vec3[] points)
    {
        var s = new SceneObject(name).AddComponent<SplinePath>();
        s.SetPoints(points.Select(p => new SplinePoint(p)));
        return s;
    }

    /// <summary>
    /// A generated road along <paramref name="points"/>: the object is built inactive, <paramref name="configure"/>
    /// sets the generator's fields, then the object wakes and builds its mesh.
    /// </summary>
    public static RoadMeshGenerator Road(Vec3[] points, Action<RoadMeshGenerator>? configure = null, string name = "Road")
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.AddComponent<SplinePath>().SetPoints(points.Select(p => new SplinePoint(p)));
        var road = o.AddComponent<RoadMeshGenerator>();
        configure?.Invoke(road);
        o.SetActive(true);
        return road;
    }

    /// <summary>A dynamic sphere body.</summary>
    public static Rigidbody Ball(Vec3 position, float radius)
    {
        var o = new SceneObject("Ball");
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Rigidbody>();
    }
}
