/*
 * Checks the debug overlay's ECS inspector against a small running level, and checks that it costs
 * nothing while closed. Scene builds a library context, a level with one active and one inactive
 * system, a crate entity with known values and a second entity that only has a name. The tests
 * switch DebugOverlay, run frames and read the inspector's Sheet. Its rows are filled as frames
 * run, so a frame has to pass between opening or picking and reading. Frames also advance
 * CrateSystem, so expected values depend on how many have run.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Zelvo.Tests.Lib;
using ZelvoEcsIntegration;
using ZelvoLib.DebugUtils;

namespace Zelvo.Tests.Lib.Debug;

using Zelvo.Ecs;

/// <summary>A component with values of the kinds levels use.</summary>
public struct CrateComp
{
    public int hits;
    public float speed;
    public Vec3 direction;
    /// <summary>
    /// Scene leaves this unset, so the sheet has to show the default, false.
    /// </summary>
    public bool broken;
    public string? label;
    /// <summary>
    /// Also left unset. A default entity is shown as Entity.Null.
    /// </summary>
    public Entity owner;
    public List<int> loot;
}

/// <summary>A data-less marker.</summary>
public struct HeavyTag : IComponentIgnoreData
{
}

/// <summary>Moves every crate a little each pass.</summary>
public sealed class CrateSystem : Zelvo.Ecs.System
{
    /// <summary>
    /// Nothing in this class assigns the filter, so it must be filled from outside before the first
    /// Update.
    /// </summary>
    public Filter<CrateComp, TransformComp> crates = null!;

    /// <summary>
    /// Adds one to hits on each pass, which lets a test tell from the value how many frames the
    /// crate has lived through. Get1 returns a reference, so the stored component changes and not a
    /// copy.
    /// </summary>
    public override void Update()
    {
        foreach (int i in crates)
            crates.Get1(i).hits++;
    }
}

/// <summary>A system that never runs.</summary>
public sealed class IdleSystem : Zelvo.Ecs.System
{
    /// <summary>
    /// Used by no code here. It gives the inspector a second filter to list, one that belongs to a
    /// system that is off.
    /// </summary>
    public Filter<HeavyTag> heavy = null!;
}

/// <summary>A scene's level frame running the two test systems.</summary>
public sealed class CrateLevel : EasyLevelController
{
    protected override void AddSystems()
    {
        // The order of adding sets the order in the group: CrateSystem has index 0 and IdleSystem
        // index 1, which the timing test relies on.
        systemManager!.AddSystem(new CrateSystem());
        systemManager.AddSystem(new IdleSystem()).active = false;
    }

    protected override void OnInject()
    {
    }
}

[Collection(AllocationCollection.Name)]
public class EcsInspectorTests
{
    private sealed class Scene : IDisposable
    {
        public readonly LibTestContext lib = new();
        public readonly ScriptedInput input;
        public readonly CrateLevel level;
        public readonly SceneObject crate;
        public readonly Entity crateEntity;

        public Scene()
        {
            input = ScriptedInput.Install(lib.Context);
            var host = new SceneObject("Level");
            level = host.AddComponent<CrateLevel>();
            // The level gets a frame before its gameWorld is read. The crate does not exist yet,
            // so this frame adds nothing to its hits.
            lib.Frames(1);
            var world = level.gameWorld!;
            crate = new SceneObject("Crate");
            crate.Transform.Position = new Vec3(0, 1, 5);
            crate.AddComponent<MeshFilter>().sharedMesh = MeshPrimitives.Box(Vec3.One, Color.White);
            crate.AddComponent<MeshRenderer>();
            crateEntity = SceneObjectEntity.BindSceneObjectToEntity(world, crate);
            // The fields are written through the reference, straight into the stored component.
            // Without ref they would change a local copy.
            ref var c = ref crateEntity.AddComponent<CrateComp>();
            c.hits = 3;
            c.speed = 2.5f;
            c.direction = new Vec3(0, 0, 1);
            c.label = "fragile";
            c.loot = [1, 2];
            // Third component of the crate, after the TransformComp from the binding and
            // CrateComp, hence the "[3]" in the list.
            crateEntity.AddComponent<HeavyTag>();
            // Gets a name and nothing else; the sheet counts it as "[1]".
            var named = world.NewEntity();
            named.SetName("Scores");
        }

        public Inspector Inspector => Inspector.Of(lib.Context);

        public void Dispose() => lib.Dispose();
    }

    [Fact]
    public void Open_ListsEntitiesAndTheComponentsOfThePickedOneWithTheirValues()
    {
        using var scene = new Scene();
        scene.lib.Context.DebugOverlay = true;
        scene.lib.Frames(1);
        var sheet = scene.Inspector.Sheet;
        Assert.Equal("Entities (2)", sheet.ItemsTitle);
        Assert.Contains(sheet.Items, r => r.Text.Contains("Crate  [3]", StringComparison.Ordinal));
        Assert.Contains(sheet.Items, r => r.Text.Contains("Scores  [1]", StringComparison.Ordinal));

        scene.Inspector.PickedKey = EcsInspector.KeyOf(scene.crateEntity.idx, scene.crateEntity.generationId);
        // The pick takes effect on the next frame, when the details are filled in.
        scene.lib.Frames(1);
        var details = sheet.Details.Select(r => r.Text.Trim()).ToList();
        // The system bumped the hits once per frame: the values are read live through the pool.
        int hits = scene.crateEntity.GetComponent<CrateComp>().hits;
        // It starts at 3, and the two frames run in this test add one each.
        Assert.Equal(5, hits);
        Assert.Equal($"Entity {scene.crateEntity.idx}, 0 \"Crate\"", details[0]);
        Assert.Contains("TransformComp", details);
        Assert.Contains("transform = Transform \"Crate\"", details);
        Assert.Contains("CrateComp", details);
        Assert.Contains("hits = 5", details);
        Assert.Contains("speed = 2.5", details);
        Assert.Contains("direction = (0, 0, 1)", details);
        Assert.Contains("broken = false", details);
        Assert.Contains("label = \"fragile\"", details);
        Assert.Contains("owner = Entity.Null", details);
        Assert.Contains("loot = List<Int32> [2]", details);
        Assert.Contains("HeavyTag  (tag)", details);
        Assert.Same(scene.crate, sheet.PickedObject);
    }

    [Fact]
    public void Open_ShowsSystemsInOrderWithTheirTimesAndFlags_AndFiltersWithTheirCounts()
    {
        using var scene = new Scene();
        var group = scene.level.systemManager!.systemUpdateGroup;
        scene.lib.Frames(2);
        // Passes are not timed while the overlay is closed.
        Assert.False(group.MeasurePasses);

        scene.lib.Context.DebugOverlay = true;
        scene.lib.Frames(2);
        Assert.True(group.MeasurePasses);
        var overview = scene.Inspector.Sheet.Overview.Select(r => r.Text).ToList();
        // The header is searched for because other rows may come before it. The system rows are
        // then read relative to it.
        int systems = overview.FindIndex(t => t.StartsWith("Systems (2)", StringComparison.Ordinal));
        Assert.True(systems >= 0, string.Join(" | ", overview));
        Assert.StartsWith("Systems (2), us per pass", overview[systems], StringComparison.Ordinal);
        // A pass that ran shows its time in microseconds (0.0 for one faster than the clock); one that did not, a dash.
        Assert.Matches(@"^ 1 CrateSystem  \d+\.\d / (\d+\.\d|-) / (\d+\.\d|-)$", overview[systems + 1]);
        Assert.Matches(@"^ 2 IdleSystem  - / - / -  \(off\)$", overview[systems + 2]);
        Assert.Equal(InspectorRowStyle.Inactive, scene.Inspector.Sheet.Overview[systems + 2].Style);
        Assert.True(group.GetLastPassTicks(0, SystemPass.Update) >= 0);
        // A system that did not run reports this marker, so it cannot be mistaken for a very short
        // time.
        Assert.Equal(SystemUpdateGroup.NotMeasured, group.GetLastPassTicks(1, SystemPass.Update));
        // Only the crate matches either filter. The second one counts it even though its system is
        // off.
        Assert.Contains("Filter<CrateComp, TransformComp>  1", overview);
        Assert.Contains("Filter<HeavyTag>  1", overview);

        scene.lib.Context.DebugOverlay = false;
        // Closing stops the timing at once, with no frame in between.
        Assert.False(group.MeasurePasses);
    }

    [Fact]
    public void Closed_ReadsNothingAndAllocatesNothing()
    {
        using var scene = new Scene();
        // The long run beforehand lets one-time allocations happen before the 100 frames that are
        // measured.
        scene.lib.Frames(300);
        Assert.Equal(0, Allocations.Of(() => scene.lib.Frames(100)));
        Assert.Empty(scene.Inspector.Sheet.Items);
        Assert.False(scene.level.systemManager!.systemUpdateGroup.MeasurePasses);
    }

    [Fact]
    public void LevelEnd_DetachesItsWorld()
    {
        using var scene = new Scene();
        scene.lib.Context.DebugOverlay = true;
        scene.lib.Frames(1);
        Assert.True(scene.Inspector.IsOpen);
        EngineObject.Destroy(scene.level.SceneObject);
        // DebugOverlay is still true here. The inspector closes because the level and its world
        // are gone.
        scene.lib.Frames(2);
        Assert.False(scene.Inspector.IsOpen);
        Assert.Empty(scene.Inspector.Sheet.Items);
    }
}
