using Engine;
using Engine.Animation;
using Engine.Rendering;
using Splines;
using ZelvoEcsIntegration;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>
/// Authored description of a paint gate. The gate carries one model per colour variant; only the model of the chosen
/// variant is shown, and its colour and animator go into the gate's <see cref="PaintComp"/>. The three arrays are
/// parallel, indexed by <see cref="PaintColor"/>.
/// </summary>
public sealed class PaintSerialized : SerializedComponent
{
    /// <summary>The variant used.</summary>
    public PaintColor color;

    /// <summary>The colour of each variant.</summary>
    public Color[] colors = [];

    /// <summary>The visual model of each variant.</summary>
    public SceneObject?[] colorModels = [];

    /// <summary>The animator of each variant's model (plays "Jiggle" when the cylinder rolls over the gate).</summary>
    public Animator?[] animators = [];

    protected override void Awake()
    {
        colorModels ??= [];
        colors ??= [];
        animators ??= [];
        foreach (var model in colorModels)
            model?.SetActive(false);
        int idx = (int)color;
        if ((uint)idx < (uint)colorModels.Length && colorModels[idx] is { } shown)
            shown.SetActive(true);
        else
            Log.Error($"PaintSerialized on '{Name}': colorModels has no model for {color}.");
    }

    public override void AddComponent(Entity entity, World world)
    {
        int idx = (int)color;
        if ((uint)idx >= (uint)colors.Length)
        {
            Log.Error($"PaintSerialized on '{Name}': colors has no entry for {color}; the gate paints nothing.");
            return;
        }
        ref var comp = ref entity.AddComponent<PaintComp>();
        comp.color = colors[idx];
        comp.animator = (uint)idx < (uint)animators.Length ? animators[idx] : null;
    }

    /// <summary>
    /// Authoring command: drops the gate onto the road below it and turns it along the road
    /// (<see cref="SplineUtils.Snap"/>). Returns false, leaving it where it is, when there is no road below.
    /// </summary>
    public bool Snap() => SplineUtils.Snap(Transform, rotate: true);

    /// <summary>
    /// Authoring command: rebuilds <see cref="colors"/> and <see cref="animators"/> with one entry per model, from the
    /// shared material of the first mesh renderer and the first animator found in that model's hierarchy (white and
    /// none where there is nothing to find).
    /// </summary>
    public void AutoFillColors()
    {
        colors = new Color[colorModels.Length];
        animators = new Animator?[colorModels.Length];
        for (int i = 0; i < colorModels.Length; i++)
        {
            var model = colorModels[i];
            colors[i] = model?.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.sharedMaterial?.color ?? Color.White;
            animators[i] = model?.GetComponentInChildren<Animator>(includeInactive: true);
        }
    }
}
