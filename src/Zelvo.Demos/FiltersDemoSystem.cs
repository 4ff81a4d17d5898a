/*
 * Init builds the table of filters and fills the board with jar entities, and Update then runs the
 * demo frame by frame. Key presses change only the chosen index or the flavour tags. The marks on
 * the jars are then rebuilt from the chosen filter, and the heights and colours ease towards those
 * marks. Tag changes go through Set, which keeps each jar's flavour child in step with its tag.
 * The filters, the demo and the panel must be assigned before Init, because nothing here creates
 * them.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using ZelvoEcsIntegration;

namespace Zelvo.Demos;

using Zelvo.Ecs;

/// <summary>
/// Makes the filter demo's jars at start, lets the number keys choose one of six filters, lifts the jars the chosen
/// filter holds and changes the jars' tags on demand, so that the filters' live membership shows at once.
/// </summary>
public sealed class FiltersDemoSystem : System
{
    /// <summary>Height (world units) a jar in the chosen filter rises.</summary>
    public const float LiftHeight = 0.7f;

    /// <summary>Lift per second, of the full lift.</summary>
    public const float LiftSpeed = 4f;

    public Filter<JarComp, TransformComp> jars = null!;
    public Filter<JarComp, PinkComp> pinkJars = null!;
    public Filter<JarComp, PinkComp, MintComp> pinkAndMintJars = null!;
    public Filter<JarComp, MintComp>.Exclude<PinkComp> mintWithoutPinkJars = null!;
    public Filter<JarComp>.Exclude<LemonComp> jarsWithoutLemon = null!;
    public Filter<JarComp, PinkComp, MintComp, LemonComp> jarsWithAllThree = null!;
    public Filter<JarComp>.Exclude<PinkComp, MintComp> jarsWithNeitherPinkNorMint = null!;

    public FiltersDemo demo = null!;
    public DemoPanel panel = null!;

    /// <summary>The filters the keys 1 to 6 choose, in key order, with how the panel names them.</summary>
    public (Filter filter, string code, string words)[] choices = [];

    /// <summary>Index into <see cref="choices"/> of the chosen filter.</summary>
    public int chosen;

    /// <summary>
    /// Starts true so that the first Update writes the status without waiting for a key.
    /// </summary>
    private bool changed = true;

    public override void Init()
    {
        // Built before the template check, so the keys and the status text still work when there
        // are no jars. The position in the array decides the key: index 0 answers to 1, index 5 to
        // 6.
        choices =
        [
            (pinkJars, "Filter<JarComp, PinkComp>", "jars with pink"),
            (pinkAndMintJars, "Filter<JarComp, PinkComp, MintComp>", "jars with pink and mint"),
            (mintWithoutPinkJars, "Filter<JarComp, MintComp>.Exclude<PinkComp>", "jars with mint but no pink"),
            (jarsWithoutLemon, "Filter<JarComp>.Exclude<LemonComp>", "jars without lemon"),
            (jarsWithAllThree, "Filter<JarComp, PinkComp, MintComp, LemonComp>", "jars with all three flavours"),
            (jarsWithNeitherPinkNorMint, "Filter<JarComp>.Exclude<PinkComp, MintComp>", "jars with neither pink nor mint"),
        ];
        if (demo.jarTemplate is not { } template)
        {
            Log.Error($"FiltersDemo on '{demo.Name}': jarTemplate: not set; the demo has no jars.");
            return;
        }
        var centre = demo.Transform.Position;
        for (int x = 0; x < demo.columns; x++)
        {
            for (int z = 0; z < demo.rows; z++)
            {
                // Subtracting half of (count - 1) centres the block on the demo object. With 4
                // columns and a spacing of 1.7, x runs from -2.55 to 2.55.
                var position = centre + new Vec3((x - (demo.columns - 1) * 0.5f) * demo.spacing, 0f, (z - (demo.rows - 1) * 0.5f) * demo.spacing);
                MakeJar(template, position);
            }
        }
    }

    public override void Update()
    {
        for (int k = 0; k < choices.Length; k++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + k))
            {
                chosen = k;
                changed = true;
            }
        }
        if (Input.GetKeyDown(KeyCode.Space) && !jars.IsEmpty())
        {
            var e = jars.GetEntity(GameRandom.Range(0, jars.NumberOfEntities));
            switch (GameRandom.Range(0, 3))
            {
                case 0: Flip<PinkComp>(e); break;
                case 1: Flip<MintComp>(e); break;
                default: Flip<LemonComp>(e); break;
            }
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.R))
        {
            // Shuffle changes only flavour tags, which this filter does not ask about, so its rows
            // stay the same during the loop.
            foreach (int i in jars)
                Shuffle(jars.GetEntity(i));
            changed = true;
        }

        // Clears the marks on all jars before the chosen filter sets its own, so a jar that has
        // just left the filter starts to sink in this same frame.
        foreach (int i in jars)
            jars.Get1(i).matched = false;
        if (choices.Length > 0)
        {
            // The lookup of JarComp below relies on every filter in the table requiring that
            // component.
            var filter = choices[chosen].filter;
            foreach (int i in filter)
                filter.GetEntity(i).GetComponent<JarComp>().matched = true;
        }
        // At a speed of 4 a full rise or fall takes a quarter of a second.
        float step = LiftSpeed * EcsTime.DeltaTime;
        foreach (int i in jars)
        {
            ref var jar = ref jars.Get1(i);
            float target = jar.matched ? 1f : 0f;
            if (jar.lift == target)
                continue;
            jar.lift = MathX.MoveTowards(jar.lift, target, step);
            var t = jars.Get2(i).transform!;
            var p = t.Position;
            // Smoothstep eases both ends of the movement: a lift of 0.25 gives 0.0625 * 2.5 =
            // 0.156 of the full height. The lift itself stays linear and drives the colour
            // directly.
            p.Y = jar.baseY + LiftHeight * MathX.Clamp01(jar.lift * jar.lift * (3f - 2f * jar.lift));
            t.Position = p;
            if (jar.renderer is not null)
                jar.renderer.Material.color = Color.Lerp(DemoPalette.Muted, DemoPalette.Sky, jar.lift);
        }

        if (changed && choices.Length > 0)
        {
            changed = false;
            var (filter, code, words) = choices[chosen];
            panel.SetStatus(string.Create(CultureInfo.InvariantCulture,
                $"{chosen + 1}: {code}\n{words}: {filter.NumberOfEntities} of {jars.NumberOfEntities}"));
        }
    }

    private void MakeJar(SceneObject template, Vec3 position)
    {
        var e = SceneObjectEntity.CreateEntity(world, template, position, Quat.Identity);
        var t = e.GetComponent<TransformComp>().transform!;
        t.SceneObject.SetActive(true);
        ref var jar = ref e.AddComponent<JarComp>();
        jar.pink = t.Find("Pink")?.SceneObject;
        jar.mint = t.Find("Mint")?.SceneObject;
        jar.lemon = t.Find("Lemon")?.SceneObject;
        jar.renderer = t.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>();
        jar.baseY = position.Y;
        if (jar.renderer is not null)
            jar.renderer.Material.color = DemoPalette.Muted;
        // Comes after the child references are stored, because Set reads them to show or hide the
        // flavours.
        Shuffle(e);
    }

    // Gives the jar each flavour with an even chance, and at least one.
    private static void Shuffle(Entity e)
    {
        // The upper bound is exclusive, so the mask runs from 1 to 7 and is never empty. A mask of
        // 5 (binary 101) gives pink and lemon without mint.
        int mask = GameRandom.Range(1, 8);
        Set<PinkComp>(e, (mask & 1) != 0);
        Set<MintComp>(e, (mask & 2) != 0);
        Set<LemonComp>(e, (mask & 4) != 0);
    }

    /// <summary>
    /// Unlike Shuffle, this can take away a jar's last flavour and leave it with none.
    /// </summary>
    private static void Flip<T>(Entity e)
        where T : struct => Set<T>(e, !e.HasComponent<T>());

    private static void Set<T>(Entity e, bool on)
        where T : struct
    {
        if (on)
            e.AddComponent<T>();
        else
            e.RemoveComponent<T>();
        // Fetched after the tag has changed, so no reference into component storage is held across
        // the change. A type other than pink or mint falls through to the lemon child.
        ref var jar = ref e.GetComponent<JarComp>();
        var candy = typeof(T) == typeof(PinkComp) ? jar.pink : typeof(T) == typeof(MintComp) ? jar.mint : jar.lemon;
        candy?.SetActive(on);
    }
}
