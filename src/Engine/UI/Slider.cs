namespace Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by pressing and dragging along the
/// slider, left (minimum) to right (maximum). The track is the parent rectangle of <see cref="handleRect"/> (else of
/// <see cref="fillRect"/>, else the slider's own rectangle). Every change of the value, from the pointer or from
/// code through <see cref="Value"/>, runs <see cref="onValueChanged"/>'s listeners with the new value; setting the
/// value it already has runs nothing. The fill is stretched and the handle placed to show the value.
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;

    /// <summary>Round the value to whole numbers.</summary>
    public bool wholeNumbers;

    /// <summary>Stretched from the left of the track to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed on the track at the value.</summary>
    public RectTransform? handleRect;

    [NonSerialized]
    public UIEvent<float> onValueChanged = new();

    [Authored]
    private float value;

    /// <summary>The value, kept within the range (and whole when <see cref="wholeNumbers"/>); setting it notifies listeners.</summary>
    public float Value
    {
        get => Clamp(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 over the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : MathX.InverseLerp(minValue, maxValue, Value);
        set => Value = MathX.LerpUnclamped(minValue, maxValue, MathX.Clamp01(value));
    }

    /// <summary>Sets the value without running the listeners (to show a stored state).</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    internal override void PointerDown(Vec2 screenPoint) => SetFromPointer(screenPoint);

    internal override void PointerDrag(Vec2 screenPoint) => SetFromPointer(screenPoint);

    /// <summary>A switch (whole numbers over a range of one step) flips to its other end; any other slider does nothing.</summary>
    internal override void Submit()
    {
        if (IsSwitch)
            Value = Value == maxValue ? minValue : maxValue;
    }

    /// <summary>Left and right move the value one step towards the minimum or maximum: one whole number, or a tenth of the range.</summary>
    internal override bool Step(int direction)
    {
        float step = wholeNumbers ? 1f : MathF.Abs(maxValue - minValue) / 10f;
        float towardsMax = maxValue >= minValue ? 1f : -1f;
        Value += direction * step * towardsMax;
        return true;
    }

    /// <summary>True for a slider that works as an on/off switch: whole numbers over a range of exactly one.</summary>
    public bool IsSwitch => wholeNumbers && MathF.Abs(maxValue - minValue) == 1f;

    /// <summary>Stretches the fill and places the handle for the current value.</summary>
    internal void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            fillRect.anchorMin = new Vec2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vec2(t, fillRect.anchorMax.Y);
        }
        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            handleRect.anchorMin = new Vec2(t, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vec2(t, handleRect.anchorMax.Y);
        }
    }

    private void SetFromPointer(Vec2 screenPoint)
    {
        var track = (handleRect?.Parent ?? fillRect?.Parent) as RectTransform ?? Transform as RectTransform;
        if (track is null)
            return;
        var r = track.ScreenRect;
        if (r.width <= 0f)
            return;
        NormalizedValue = (screenPoint.X - r.x) / r.width;
    }

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue))
            return;
        float before = Clamp(value);
        float after = Clamp(newValue);
        value = after;
        if (after == before)
            return;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(after);
    }

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }
}
