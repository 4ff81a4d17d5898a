/*
 * Checks what the player template and the road pieces turn into when they start up, before any
 * driving. Hosting the systems makes the player an entity, and its PlayerComp is then compared
 * with the parts found on the object. RoadMono needs no system: it works when its object becomes
 * active, so pieces with renderers are filled in first and activated last. Every test has its own
 * GameScenes, whose log shows what was reported.
 */
using Engine;
using Engine.Effects;
using Engine.Physics;
using Engine.Rendering;
using ZelvoEcsIntegration;

namespace ZelvoGame.Tests.Player;

public sealed class PlayerPartsTests : IDisposable
{
    private readonly GameScenes game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void PlayerTemplate_BecomesAPlayerEntityWithItsParts()
    {
        var player = GameScenes.Player(Vec3.Zero);
        game.Host(new InputSystem(), new FollowerCameraSystem());
        var e = player.GetComponent<SceneObjectEntity>()!.entity;

        ref var p = ref e.GetComponent<PlayerComp>();
        // Assert.Same asks for the very parts of this player, so a reference to an equal part of
        // another object would fail.
        Assert.Same(player.GetComponentInChildren<DynamicCylinderMono>(), p.dynamicCylinderMono);
        Assert.Same(player.GetComponent<CapsuleCollider>(), p.capsuleCollider);
        Assert.Equal("Character", p.characterTransform.SceneObject.Name);
        Assert.Same(player.Transform, p.characterTransform.Parent);
        Assert.Same(player.GetComponentInChildren<ParticleEmitter>(), p.smokeParticle);
        Assert.True(p.currentCylinderDuplicated);
        Assert.False(p.hasCollisionPreviousFrame);
        Assert.Empty(p.innerCylinders);
        Assert.Same(player.GetComponent<Rigidbody>(), e.GetComponent<RigidbodyComp>().body);
        Assert.True(e.HasComponent<FollowerCamTargetComp>());

        Assert.Equal(Layers.NameToLayer(PhysicsLayers.Player), player.Layer);
        var capsule = p.capsuleCollider;
        // Direction 0 lays the capsule along x. Its centre is raised by one radius, so its
        // underside is level with the player's origin whatever radius the cylinder has.
        Assert.Equal(0, capsule.Direction);
        Assert.Equal(p.dynamicCylinderMono.radius, capsule.Radius);
        Assert.Equal(new Vec3(0f, p.dynamicCylinderMono.radius, 0f), capsule.Center);
        Assert.Same(p.dynamicCylinderMono.SceneObject.GetComponent<MeshFilter>(), p.dynamicCylinderMono.meshFilter);
        Assert.Same(p.dynamicCylinderMono.SceneObject.GetComponent<MeshRenderer>(), p.dynamicCylinderMono.meshRenderer);
    }

    [Fact]
    public void PlayerSerialized_WithAReferenceMissing_LogsTheFieldAndStillMakesThePlayer()
    {
        var o = new SceneObject("Player");
        o.AddComponent<SceneObjectEntity>();
        o.AddComponent<PlayerSerialized>();
        game.Host(new InputSystem());
        // Each empty field must be reported in the same start, so the check may not stop at the
        // first one.
        foreach (var field in new[] { "dynamicCylinderMono", "capsuleCollider", "characterTransform", "smokeParticle" })
            Assert.True(game.Context.Log.Contains(LogLevel.Error, $"PlayerSerialized on 'Player': {field} is not set"), field);
        Assert.True(o.GetComponent<SceneObjectEntity>()!.entity.HasComponent<PlayerComp>());
    }

    [Fact]
    public void RoadMono_TilesOneCopyOfTheFirstMaterialAlongItsLengthOverEveryRenderer()
    {
        var shared = new Material(Color.White) { Name = "Road" };
        var piece = new SceneObject("Piece");
        piece.SetActive(false);
        piece.AddComponent<MeshRenderer>().sharedMaterial = shared;
        var child = new SceneObject("Edge");
        child.Transform.SetParent(piece.Transform);
        // The red material is there to be replaced: the child ends up with the very copy its
        // parent uses, not one of its own.
        child.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.Red);
        piece.AddComponent<RoadMono>().length = 12f;
        piece.SetActive(true);

        var tiled = piece.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.NotSame(shared, tiled);
        Assert.Same(tiled, child.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal(new Vec2(12f, 1f), tiled.mainTextureScale);
        Assert.Equal(Color.White, tiled.color);
        // The source material keeps its scale of 1, so other objects that share it are not tiled
        // along with this piece.
        Assert.Equal(Vec2.One, shared.mainTextureScale);
    }

    [Fact]
    public void RoadMono_WithoutRenderersOrMaterial_ChangesNothing()
    {
        new SceneObject("Bare").AddComponent<RoadMono>().length = 3f;
        var o = new SceneObject("NoMaterial");
        o.SetActive(false);
        var renderer = o.AddComponent<MeshRenderer>();
        o.AddComponent<RoadMono>().length = 3f;
        o.SetActive(true);
        Assert.Null(renderer.sharedMaterial);
        Assert.True(game.Context.Log.Contains(LogLevel.Error, "RoadMono on 'NoMaterial'"));
        // A count of one shows that Bare, which has nothing to tile, is passed over silently,
        // while a renderer without a material is an error.
        Assert.Equal(1, game.Context.Log.ErrorCount);
    }
}
