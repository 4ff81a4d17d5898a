using Engine;
using Engine.Physics;
using Game;
using ZelvoEcsIntegration;
using ZelvoLib;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Painting and growth of the player's cylinder. Every physics step it seats the cylinder on the ground and the
/// rider on top, casts one ray down from each body ring to find the paint gates under it, paints and swells the
/// rings above a gate, lets the swelling settle into extra length once the contact has ended, and sizes the
/// player's capsule to the cylinder. Every frame it refreshes the cylinder's mesh, after steering and cutting have
/// set this frame's length.
/// </summary>
public sealed class CylinderSystem : System
{
    /// <summary>Length of the rays cast down from the rings (world units).</summary>
    public const float PaintRayLength = 5f;

    /// <summary>Swelling of each painted vertex for the rest of the contact (local units).</summary>
    public const float PaintInflation = 0.05f;

    /// <summary>Most swelling each vertex loses per second once the contact has ended (local units per second).</summary>
    public const float SettleRate = 0.2f;

    public Filter<PlayerComp> filter = null!;

    /// <summary>The layer of the paint gates' colliders.</summary>
    public int paintMask = Layers.GetMask(PhysicsLayers.Paint);

    /// <summary>The paint entities hit in the current player's step, one entry per ring that hit (a gate may repeat).</summary>
    public readonly DynamicArray<Entity> collidedPaints = new(32);

    private readonly HashSet<Collider> reported = new();

    public override void FixedUpdate()
    {
        foreach (int i in filter)
        {
            ref var player = ref filter.Get1(i);
            var m = player.dynamicCylinderMono;
            if (m is null)
                continue;
            Step(ref player, m);
        }
    }

    public override void Update()
    {
        foreach (int i in filter)
            filter.Get1(i).dynamicCylinderMono?.UpdateMesh();
    }

    private void Step(ref PlayerComp player, DynamicCylinderMono m)
    {
        var cylinder = m.Transform;
        cylinder.LocalPosition = new Vec3(0f, m.currentRadius, 0f);
        if (player.characterTransform is not null)
            player.characterTransform.LocalPosition = new Vec3(0f, 2f * m.currentRadius, 0f);

        collidedPaints.numberOfItems = 0;
        bool hit = false;
        int n = m.nLoops;
        for (int k = 0; k < n; k++)
        {
            // A point on the cylinder's axis; the N points are spread evenly over the current length.
            var origin = cylinder.TransformPoint(new Vec3(((float)k / (n - 1) - 0.5f) * m.currentLength, 0f, 0f));
            if (!Physics.Raycast(origin, -Vec3.UnitY, out var rayHit, PaintRayLength, paintMask))
                continue;
            var gate = rayHit.Collider.GetComponentInParent<SceneObjectEntity>(includeInactive: true)?.entity ?? Entity.Null;
            if (!gate.IsAlive() || !gate.HasComponent<PaintComp>())
            {
                ReportNotAGate(rayHit.Collider);
                continue;
            }
            ref var paint = ref gate.GetComponent<PaintComp>();
            collidedPaints.Add() = gate;
            hit = true;
            m.Paint(k, paint.color, PaintInflation);
        }

        for (int c = 0; c < collidedPaints.numberOfItems; c++)
            collidedPaints[c].GetComponent<PaintComp>().animator?.Play(AnimationConstants.JiggleState, 0);

        if (hit)
        {
            if (!player.hasCollisionPreviousFrame)
                GameSounds.Play(ResourcesPath.PaintSound);
            player.hasCollisionPreviousFrame = true;
        }
        else
        {
            if (player.hasCollisionPreviousFrame)
            {
                player.hasCollisionPreviousFrame = false;
                m.CompletePaint();
            }
            m.SmoothMesh(Time.FixedDeltaTime * SettleRate);
            if (!MathX.Approximately(m.currentRadius, m.radius))
                player.currentCylinderDuplicated = false;
            else if (!player.currentCylinderDuplicated)
                player.currentCylinderDuplicated = true;
            RescaleInnerCopies(ref player, m);
        }

        if (player.capsuleCollider is { } capsule)
        {
            capsule.Radius = m.currentRadius;
            capsule.Height = m.currentLength;
            capsule.Center = new Vec3(0f, m.currentRadius, 0f);
        }
    }

    /// <summary>Inner copy j of C (1-based) is a little longer than the cylinder and thinner the further in it sits.</summary>
    private static void RescaleInnerCopies(ref PlayerComp player, DynamicCylinderMono m)
    {
        var copies = player.innerCylinders;
        if (copies is null)
            return;
        int count = copies.Count;
        for (int j = 1; j <= count; j++)
        {
            var entry = copies[j - 1];
            if (entry?.duplicate is not { } copy)
                continue;
            float f = (float)j / count;
            float across = 0.05f + 0.9f * f;
            copy.Transform.LocalScale = new Vec3((m.currentLength + (1f - f) * 0.1f) / entry.length, across, across);
        }
    }

    private void ReportNotAGate(Collider collider)
    {
        if (reported.Add(collider))
            Log.Error($"CylinderSystem: collider '{collider.Name}' on the \"{PhysicsLayers.Paint}\" layer belongs to no entity with a {nameof(PaintComp)}; it paints nothing.");
    }
}
