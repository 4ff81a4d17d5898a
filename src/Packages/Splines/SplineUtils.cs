using Engine;
using Engine.Physics;

namespace Splines;

/// <summary>Authoring helpers that place objects on the road.</summary>
public static class SplineUtils
{
    /// <summary>How far above the object the snapping ray starts (world units).</summary>
    public const float SnapRise = 5f;

    /// <summary>How far the snapping ray reaches from its start (world units).</summary>
    public const float SnapReach = 25f;

    /// <summary>
    /// Drops <paramref name="transform"/> onto the first surface on the layer "Default" below it (a ray from
    /// <see cref="SnapRise"/> units above its position, straight down, <see cref="SnapReach"/> units long). With
    /// <paramref name="rotate"/>, when that surface is a generated road, also turns it to the road's frame at the
    /// nearest place along the road (forward along it, up from it). With nothing below it stays where it is. An
    /// authoring command, not meant to run during play.
    /// </summary>
    /// <returns>True when a surface was found and the transform moved.</returns>
    public static bool Snap(Transform transform, bool rotate)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var origin = transform.Position + Vec3.UnitY * SnapRise;
        if (!Physics.Raycast(origin, -Vec3.UnitY, out var hit, SnapReach, LayerMask.FromLayer(Layers.Default), QueryTriggerInteraction.Ignore))
            return false;
        transform.Position = hit.Point;
        if (rotate && RoadMeshGenerator.SplineOf(hit.Collider) is { } road)
            transform.Rotation = road.Project(hit.Point, 0.0, 1.0).Rotation;
        return true;
    }
}
