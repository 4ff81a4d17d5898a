namespace Engine.Rendering;

/// <summary>
/// Sunlight: parallel rays along the object's forward (+Z) direction. Meshes are lit by the first enabled light;
/// with none they are lit by a default light from above and behind the viewer.
/// </summary>
public sealed class DirectionalLight : Component, ILiveListItem
{
    /// <summary>The direction used when a scene has no light: down, slightly forward and to the right.</summary>
    public static readonly Vec3 DefaultDirection = Vec3.Normalize(new Vec3(-0.4f, -1f, 0.5f));

    public Color color = Color.White;

    /// <summary>Brightness factor of <see cref="color"/>.</summary>
    public float intensity = 1f;

    /// <summary>The ambient colour of a light left as it is, and of the light used when a scene has none: a cool grey-blue.</summary>
    public static readonly Color DefaultAmbient = new(0.38f, 0.4f, 0.45f);

    /// <summary>Light that reaches every surface, also those facing away.</summary>
    public Color ambientColor = DefaultAmbient;

    int ILiveListItem.LiveSlot { get; set; } = -1;

    /// <summary>World direction in which the light travels (unit).</summary>
    public Vec3 Direction => MathX.NormalizeSafe(Transform.Forward);

    protected internal override void OnEnableInternal() => RenderRegistry.Of(Context).lights.Add(this);

    protected internal override void OnDisableInternal() => RenderRegistry.Of(Context).lights.Remove(this);
}
