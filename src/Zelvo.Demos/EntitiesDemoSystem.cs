using System.Globalization;
using Engine;
using Engine.Input;
using Zelvo.Tween;
using ZelvoEcsIntegration;

namespace Zelvo.Demos;

using Zelvo.Ecs;

/// <summary>
/// Carries out the entity demo's keys on the world (new, destroy, add and remove a component), spins the candies
/// that carry a <see cref="SpinComp"/> and shows the counts. Candies are made through the template's pool, so a
/// destroyed candy's object waits inactive to be handed out again; its entity slot is reused with a new generation.
/// </summary>
public sealed class EntitiesDemoSystem : System
{
    /// <summary>Degrees a second a spinning candy turns.</summary>
    public const float SpinSpeed = 240f;

    /// <summary>Height (world units) of a spinning candy's hop.</summary>
    public const float HopHeight = 0.45f;

    /// <summary>Distance (world units) a new candy keeps from the others where the board has room.</summary>
    public const float MinSpacing = 1.1f;

    /// <summary>Colours of resting candies; spinning candies are lemon.</summary>
    public static readonly Color[] RestingColors = DemoPalette.Bodies;

    public Filter<CandyComp, TransformComp> candies = null!;
    public Filter<CandyComp, TransformComp>.Exclude<SpinComp> restingCandies = null!;
    public Filter<CandyComp, SpinComp, TransformComp> spinningCandies = null!;

    public EntitiesDemo demo = null!;
    public DemoPanel panel = null!;

    private int made;
    private int destroyed;
    private Entity lastMade = Entity.Null;
    private bool changed = true;

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.N))
            Make(1);
        if (Input.GetKeyDown(KeyCode.M))
            Make(10);
        if (Input.GetKeyDown(KeyCode.X) && !candies.IsEmpty())
            Destroy(candies.GetEntity(GameRandom.Range(0, candies.NumberOfEntities)));
        if (Input.GetKeyDown(KeyCode.S) && !restingCandies.IsEmpty())
            StartSpin(restingCandies.GetEntity(GameRandom.Range(0, restingCandies.NumberOfEntities)));
        if (Input.GetKeyDown(KeyCode.U) && !spinningCandies.IsEmpty())
            StopSpin(spinningCandies.GetEntity(GameRandom.Range(0, spinningCandies.NumberOfEntities)));
        if (Input.GetKeyDown(KeyCode.C))
        {
            // Destroying inside the loop is allowed: the filter lets the rows go when the loop ends.
            foreach (int i in candies)
                Destroy(candies.GetEntity(i));
        }

        float dt = EcsTime.DeltaTime;
        foreach (var row in spinningCandies.Rows)
        {
            ref var spin = ref row.Get2();
            spin.time += dt;
            var t = row.Get3().transform!;
            var p = t.Position;
            p.Y = spin.baseY + HopHeight * MathF.Abs(MathF.Sin(spin.time * 4f));
            t.SetPositionAndRotation(p, Rotations.Euler(0f, spin.time * SpinSpeed, 0f));
        }

        if (changed)
        {
            changed = false;
            ShowCounts();
        }
    }

    /// <summary>Colours a candy for its state: lemon while spinning, its resting colour otherwise.</summary>
    public static void Paint(ref CandyComp candy, bool spinning)
    {
        if (candy.renderer is null)
            return;
        int n = RestingColors.Length;
        candy.renderer.Material.color = spinning ? DemoPalette.Lemon : RestingColors[((candy.colorIdx % n) + n) % n];
    }

    private void Make(int count)
    {
        var template = demo.candyTemplate;
        if (template is null)
        {
            Log.Error($"EntitiesDemo on '{demo.Name}': candyTemplate: not set; no candy can be made.");
            return;
        }
        var centre = demo.Transform.Position;
        for (int k = 0; k < count; k++)
        {
            var position = FreeSpot(centre, template.Transform.Position.Y);
            var e = SceneObjectEntity.CreateEntityPooled(world, template, position, Rotations.Euler(0f, GameRandom.Range(0f, 360f), 0f));
            ref var candy = ref e.AddComponent<CandyComp>();
            var view = e.GetComponent<TransformComp>().transform!;
            candy.renderer = view.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>();
            candy.colorIdx = made;
            Paint(ref candy, spinning: false);
            // Pops in: from a tenth of its size to full size, overshooting a little.
            var size = template.Transform.LocalScale;
            view.LocalScale = size * 0.1f;
            e.Tween().ScaleTo(0.45f, size, Easing.ElasticOut).Start();
            made++;
            lastMade = e;
        }
        changed = true;
    }

    // A random spot on the board, clear of the other candies when one of a few tries finds such a spot.
    private Vec3 FreeSpot(Vec3 centre, float height)
    {
        var best = centre;
        float bestClearance = -1f;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var spot = GameRandom.InsideUnitCircle * demo.boardRadius;
            var p = centre + new Vec3(spot.X, height, spot.Y);
            float clearance = float.PositiveInfinity;
            foreach (int i in candies)
                clearance = MathF.Min(clearance, Vec3.Distance(p with { Y = 0f }, candies.Get2(i).transform!.Position with { Y = 0f }));
            if (clearance > bestClearance)
            {
                best = p;
                bestClearance = clearance;
            }
            if (clearance >= MinSpacing)
                break;
        }
        return best;
    }

    private void Destroy(Entity e)
    {
        // A candy still popping in ends at its full size, so its pooled object is handed out again at that size.
        var t = e.GetComponent<TransformComp>().transform;
        if (t is not null && demo.candyTemplate is not null)
            t.LocalScale = demo.candyTemplate.Transform.LocalScale;
        e.Destroy();
        destroyed++;
        changed = true;
    }

    private void StartSpin(Entity e)
    {
        ref var spin = ref e.AddComponent<SpinComp>();
        spin.baseY = e.GetComponent<TransformComp>().transform!.Position.Y;
        spin.time = 0f;
        Paint(ref e.GetComponent<CandyComp>(), spinning: true);
        changed = true;
    }

    private void StopSpin(Entity e)
    {
        var t = e.GetComponent<TransformComp>().transform!;
        var p = t.Position;
        p.Y = e.GetComponent<SpinComp>().baseY;
        t.Position = p;
        e.RemoveComponent<SpinComp>();
        Paint(ref e.GetComponent<CandyComp>(), spinning: false);
        changed = true;
    }

    private void ShowCounts()
    {
        int waiting = demo.candyTemplate is null ? 0 : PoolManager.GetPool(demo.candyTemplate).availableViews.Count;
        string last = lastMade.IsNull()
            ? "none yet"
            : string.Create(CultureInfo.InvariantCulture, $"entity {lastMade.idx}, generation {lastMade.generationId}");
        panel.SetStatus(string.Create(CultureInfo.InvariantCulture,
            $"Candies: {candies.NumberOfEntities}    spinning: {spinningCandies.NumberOfEntities}    made: {made}    destroyed: {destroyed}\n" +
            $"Last made: {last}\n" +
            $"Entity slots in the world: {world.EntitySlotCount}    pooled objects waiting: {waiting}"));
    }
}
