using System.Numerics;
using Engine;
using Engine.Rendering;
using ZelvoEcsIntegration;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Once, at start: moves the first framing camera straight back along its view until the box enclosing every
/// framing target is entirely in view, trying distances 0, step, 2·step, … (step = maxOffset / nSteps). When none
/// works the camera ends maxOffset back.
/// </summary>
public sealed class CameraPositionAdjustmentSystem : System
{
    public Filter<CamPosAdjustComp, TransformComp> cameraPosAdjustFilter = null!;
    public Filter<CamPosAdjustTargetComp> cameraPosAdjusterTargets = null!;

    public override void Init()
    {
        if (cameraPosAdjustFilter.IsEmpty() || cameraPosAdjusterTargets.IsEmpty())
            return;
        var box = cameraPosAdjusterTargets.Get1(0).bounds;
        for (int i = 1; i < cameraPosAdjusterTargets.NumberOfEntities; i++)
            box.Encapsulate(cameraPosAdjusterTargets.Get1(i).bounds);
        var controlPoints = CornersOf(box);

        var adjust = cameraPosAdjustFilter.Get1(0);
        var t = cameraPosAdjustFilter.Get2(0).transform!;
        var camera = t.SceneObject.GetComponent<Camera>();
        if (camera is null)
        {
            Log.Error($"CameraPositionAdjustmentSystem: '{t.Name}' carries CamPosAdjustSerialized but has no camera.");
            return;
        }
        t.Position = CalculateSafePositions(camera, controlPoints, adjust.maxOffset, adjust.nSteps);
    }

    /// <summary>
    /// The first of the distances 0, step, 2·step, … (nSteps of them, step = <paramref name="maxOffset"/> /
    /// <paramref name="nSteps"/>) at which, moved that far back along its view, <paramref name="cam"/> sees every
    /// control point; the camera's position plus nSteps steps back when none does. The camera is left where the last
    /// test put it; the caller sets its final position.
    /// </summary>
    public static Vec3 CalculateSafePositions(Camera cam, Vec3[] controlPoints, float maxOffset, int nSteps)
    {
        ArgumentNullException.ThrowIfNull(cam);
        ArgumentNullException.ThrowIfNull(controlPoints);
        var t = cam.Transform;
        var p0 = t.Position;
        var back = -t.Forward;
        float step = maxOffset / nSteps;
        float d = 0f;
        for (int i = 0; i < nSteps; i++)
        {
            t.Position = p0 + back * d;
            if (SeesAll(cam.GetFrustum(), controlPoints))
                return p0 + back * d;
            d += step;
        }
        return p0 + back * d;
    }

    /// <summary>The eight corners of <paramref name="box"/>: x slowest, z fastest, minus before plus.</summary>
    public static Vec3[] CornersOf(Bounds box)
    {
        var c = box.center;
        var e = box.extents;
        return
        [
            c + new Vec3(-e.X, -e.Y, -e.Z), c + new Vec3(-e.X, -e.Y, e.Z),
            c + new Vec3(-e.X, e.Y, -e.Z), c + new Vec3(-e.X, e.Y, e.Z),
            c + new Vec3(e.X, -e.Y, -e.Z), c + new Vec3(e.X, -e.Y, e.Z),
            c + new Vec3(e.X, e.Y, -e.Z), c + new Vec3(e.X, e.Y, e.Z),
        ];
    }

    private static bool SeesAll(Frustum frustum, Vec3[] points)
    {
        for (int plane = 0; plane < Frustum.PlaneCount; plane++)
        {
            var p = frustum[plane];
            foreach (var point in points)
            {
                if (Plane.DotCoordinate(p, point) < 0f)
                    return false;
            }
        }
        return true;
    }
}
