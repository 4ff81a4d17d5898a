using Engine;
using Engine.Physics;
using Engine.Rendering;
using Zelvo.Tween;
using ZelvoEcsIntegration;
using ZelvoLib;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Soft scenery: every frame, pushes the bodies of every jiggle mesh away from the player and moves the mesh's
/// vertices to where their bodies are.
/// </summary>
/// <remarks>
/// Jiggle bodies collide neither with one another, nor with the player, nor with the ragdoll's limbs (set at start-up,
/// for the whole physics world); they still meet the road, obstacles and the rest of the level.
/// - One another: the bodies of one mesh sit a vertex apart, closer than their own diameter where rings crowd
///   together, and a sphere mesh repeats positions along its seam and at its poles. Colliding, they would shove each
///   other apart for ever: a blob would swell and tremble with nothing touching it and its seam would tear open.
///   Neighbouring blobs lose nothing by it, as each wobbles about its own anchor.
/// - The player: a blob's dozens of springs would stop the cylinder dead like a wall. The player moves soft candy
///   only through the push below, which parts it ahead of the cylinder.
/// - The ragdoll: while the rider rides, its limbs are kinematic bodies moved every step; a blob they brush against
///   never falls asleep again and keeps costing the physics step (measured: three blobs passed by the rider cost
///   about 0.9 ms a frame instead of 0.35 ms, and allocate on every step).
/// </remarks>
public sealed class JiggleMeshSystem : System
{
    /// <summary>Largest push on a body, in newtons, for a body right beside the player.</summary>
    public const float PushForce = 200f;

    public Filter<JiggleMeshComp, TransformComp> jiggleMeshFilter = null!;
    public Filter<PlayerComp, TransformComp> playerFilter = null!;

    public override void PreInit()
    {
        int jiggle = Layers.NameToLayer(PhysicsLayers.Jiggle);
        if (jiggle < 0)
            return;
        Physics.IgnoreLayerCollision(jiggle, jiggle);
        foreach (var other in (ReadOnlySpan<string>)[PhysicsLayers.Player, PhysicsLayers.Ragdoll])
        {
            int layer = Layers.NameToLayer(other);
            if (layer >= 0)
                Physics.IgnoreLayerCollision(jiggle, layer);
        }
    }

    public override void Update()
    {
        if (playerFilter.IsEmpty())
            return;
        var playerTransform = playerFilter.Get2(0).transform;
        if (playerTransform is null)
            return;
        var p = playerTransform.Position;
        foreach (int row in jiggleMeshFilter)
        {
            ref var j = ref jiggleMeshFilter.Get1(row);
            if (j.mesh is null || j.meshTransform is null || j.rigidbodies is null)
                continue;
            var vertices = j.mesh.EditVertices();
            var toMesh = j.meshTransform.WorldToLocalMatrix;
            int n = Math.Min(vertices.Length, j.rigidbodies.Length);
            for (int i = 0; i < n; i++)
            {
                var body = j.rigidbodies[i];
                if (body is null || body.IsDestroyed)
                    continue;
                var q = body.Transform.Position;
                var push = Push(q, p);
                // Bodies out of reach get nothing, so that a blob far from the player can fall asleep.
                if (push != Vec3.Zero)
                    body.AddForce(push, ForceMode.Force);
                vertices[i] = Vec3.Transform(q, toMesh);
            }
            j.mesh.MarkModified(MeshChannels.Positions);
            j.mesh.RecalculateBounds();
            j.mesh.RecalculateNormals();
            WeldNormals(j.mesh, j.sharedVertexOf);
        }
    }

    /// <summary>
    /// The push on a body at world position <paramref name="body"/> from a player at <paramref name="player"/>:
    /// horizontally away from the player, full strength within 0.5 along x and 0.25 along z, gone at 2 along x or 0.5
    /// along z. Height plays no part, neither in the strength nor in the direction, so a body exactly at the player's
    /// x and z has no direction and gets no push, and candy is shoved aside rather than lifted.
    /// </summary>
    public static Vec3 Push(Vec3 body, Vec3 player)
    {
        float a = ZelMath.SmoothStep(MathF.Abs(body.X - player.X), 0.5f, 2f);
        float c = ZelMath.SmoothStep(MathF.Abs(body.Z - player.Z), 0.25f, 0.5f);
        float w = Easing.SmoothStop2((1f - a) * (1f - c));
        var away = new Vec3(body.X - player.X, 0f, body.Z - player.Z);
        float length = away.Length();
        return length > 1e-6f ? away / length * (w * PushForce) : Vec3.Zero;
    }

    /// <summary>Gives vertices that share a position the average of their normals.</summary>
    private static void WeldNormals(Mesh mesh, int[]? sharedVertexOf)
    {
        if (sharedVertexOf is null)
            return;
        var normals = mesh.EditNormals();
        int n = Math.Min(normals.Length, sharedVertexOf.Length);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            int s = sharedVertexOf[i];
            if (s != i)
            {
                normals[s] += normals[i];
                any = true;
            }
        }
        if (!any)
            return;
        for (int i = 0; i < n; i++)
        {
            int s = sharedVertexOf[i];
            if (s == i)
                normals[i] = MathX.NormalizeSafe(normals[i]);
            else
                normals[i] = normals[s];
        }
        mesh.MarkModified(MeshChannels.Normals);
    }
}
