using Engine;
using Engine.Physics;
using Game;
using ZelvoEcsIntegration;
using ZelvoLib;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Saws, once per frame. While the player's capsule is over a saw's rays the saw holds it on a straight course
/// (<see cref="LockComp"/>) and shows its effect; on the first frame no ray touches it any more, the saw cuts the
/// cylinder at the saw's position: the part beyond the saw, away from the player's centre, falls off as a physics
/// object and the rest becomes shorter. Runs after steering and before the cylinder's mesh refresh.
/// </summary>
public sealed class CutSystem : System
{
    /// <summary>Saws further than this from the player (world units) are not examined at all.</summary>
    public const float ReachDistance = 5f;

    /// <summary>Length of each detection ray, cast straight up (world units).</summary>
    public const float RayLength = 3f;

    /// <summary>Mass of a cut piece (kilograms) and the force pushing it away for one step (newtons).</summary>
    public const float PieceMass = 0.05f, PieceForce = 30f;

    /// <summary>Game seconds a cut piece tumbles before it is removed.</summary>
    public const float PieceLifetime = 5f;

    public Filter<CutterComp, TransformComp> cutterFilter = null!;
    public Filter<PlayerComp, TransformComp> playerFilter = null!;

    /// <summary>The layer of the player's capsule, the only one the rays look for.</summary>
    public int playerMask = Layers.GetMask(PhysicsLayers.Player);

    private readonly HashSet<Collider> reported = new();

    /// <summary>A saw locks the player the first time it touches it, during play: the lock's pool is made now.</summary>
    public override void PostInit() => world.GetComponentPool<LockComp>().Reserve(Math.Max(4, playerFilter.NumberOfEntities));

    public override void Update()
    {
        if (playerFilter.IsEmpty())
            return;
        var playerPosition = playerFilter.Get2(0).transform!.Position;
        foreach (int i in cutterFilter)
        {
            ref var cutter = ref cutterFilter.Get1(i);
            var saw = cutterFilter.Get2(i).transform!;
            if (Vec3.Distance(playerPosition, saw.Position) > ReachDistance)
                continue;
            bool touched = false;
            foreach (var ray in cutter.cutRays)
            {
                if (ray is null || !Physics.Raycast(ray.Position, Vec3.UnitY, out var hit, RayLength, playerMask))
                    continue;
                touched = true;
                var binding = hit.SceneObject.GetComponent<SceneObjectEntity>();
                if (binding is null)
                {
                    ReportUnbound(hit.Collider);
                    continue;
                }
                var entered = binding.entity;
                if (entered.IsNull() || entered == cutter.enteredEntity)
                    continue;
                var dir = saw.Forward;
                if (Vec3.Dot(dir, binding.Transform.Forward) < 0f)
                    dir = -dir;
                entered.AddComponent<LockComp>().dir = dir;
                cutter.enteredEntity = entered;
            }
            cutter.cutParticle?.SetActive(touched);
            if (touched || cutter.enteredEntity.IsNull())
                continue;
            var left = cutter.enteredEntity;
            cutter.enteredEntity = Entity.Null;
            if (!left.IsAlive())
                continue;
            if (left.HasComponent<PlayerComp>())
                CutEntity(left, saw);
            left.RemoveComponent<LockComp>();
        }
    }

    private static void CutEntity(Entity entity, Transform saw)
    {
        ref var player = ref entity.GetComponent<PlayerComp>();
        var m = player.dynamicCylinderMono;
        var q = entity.GetComponent<TransformComp>().transform;
        if (m is null || q is null)
            return;
        float before = m.currentLength;
        var right = saw.Right;
        // The normal points from the saw away from the player's centre, so the far part is the one that comes off.
        var normal = Vec3.Dot(q.Position - saw.Position, right) < 0f ? right : -right;
        var result = DynamicCylinderMono.Cut(m, m.vertices, m.colors, m.meshFilter?.sharedMesh, m.meshRenderer?.sharedMaterial,
            saw.Position, normal);
        if (result.newPiece is not { } piece)
            return;
        float removed = before - result.newLength;
        // The cylinder shrinks about its centre; moving the player keeps the part that stays where it was.
        q.Position -= normal * (removed * 0.5f);

        var body = piece.AddComponent<Rigidbody>();
        body.Mass = PieceMass;
        var capsule = piece.AddComponent<CapsuleCollider>();
        var template = player.capsuleCollider;
        if (template is not null)
        {
            capsule.Direction = template.Direction;
            capsule.Radius = template.Radius;
        }
        // A capsule shorter than its two caps is a sphere: any height up to 2·radius gives the same shape.
        capsule.Height = MathF.Max(removed, 2f * capsule.Radius);
        // Centred on the piece's own mesh, which keeps the place along the axis it had in the cylinder: centred on
        // the object's origin it would sit inside the player's capsule and be flung out, tumbling about empty space.
        var pieceMesh = piece.GetComponent<Engine.Rendering.MeshFilter>()?.sharedMesh;
        if (pieceMesh is not null)
            capsule.Center = pieceMesh.Bounds.center;
        body.AddForce(normal * PieceForce, ForceMode.Force);
        EngineObject.Destroy(piece, PieceLifetime);
        m.currentLength = result.newLength;
        GameSounds.Play(ResourcesPath.CutSound);
    }

    private void ReportUnbound(Collider collider)
    {
        if (reported.Add(collider))
            Log.Error($"CutSystem: collider '{collider.Name}' on the \"{PhysicsLayers.Player}\" layer is on an object without a {nameof(SceneObjectEntity)}; saws cannot hold or cut it.");
    }
}
