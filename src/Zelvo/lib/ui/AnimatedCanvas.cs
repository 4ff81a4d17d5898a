using System.Collections;
using Engine;
using Engine.UI;
using Zelvo.Tween;
using Timer = ZelvoLib.Utils.Timer;

namespace ZelvoLib.UI;

/// <summary>
/// A UI panel or popup that brings its <see cref="container"/> in when it is shown (sliding in from a side of its
/// canvas or growing from zero size) and takes it out the reverse way before its object is destroyed, optionally
/// fading <see cref="backgroundImageForFading"/> along. The animations run on the behaviour's own routines with the
/// engine's frame time, so they keep playing while the level is paused.
/// </summary>
/// <remarks>
/// Life: created (close buttons bound, canvas sorting order set) → appearing (from the first frame) → shown →
/// removing (after <see cref="Remove"/> or a close button; the buttons are disabled and a second removal is ignored)
/// → destroyed when the disappearing animation has ended.
/// </remarks>
public sealed class AnimatedCanvas : ZelvoMono
{
    // Counted per thread; each engine context runs on one thread. The context is kept beside the count so that a
    // context started after another on the same thread starts from zero.
    [ThreadStatic] private static int activePopupNumber;
    [ThreadStatic] private static EngineContext? countedContext;

    /// <summary>Set once removal has begun.</summary>
    [NonSerialized] public bool removed;

    /// <summary>Buttons that close the panel.</summary>
    public Button[] closeButtons = [];

    /// <summary>The content that moves or scales.</summary>
    public RectTransform? container;

    /// <summary>Sorting order given to the panel's canvas when it is created.</summary>
    public int sortingOrder = 1;

    /// <summary>Seconds of the appearing animation.</summary>
    public float animationInDuration = 0.2f;

    /// <summary>Seconds of the disappearing animation.</summary>
    public float animationOutDuration = 0.2f;

    public AnimationType animationType = AnimationType.Scale;

    public Easing.EaseEnum animationEaseEnum = Easing.EaseEnum.SmoothStart2;

    /// <summary>Background to fade while the panel comes and goes; none when null.</summary>
    public Image? backgroundImageForFading;

    /// <summary>Background colour at the start of the appearing fade (and the end of the disappearing one).</summary>
    public Color backgroundImageColor;

    /// <summary>Background colour at the end of the appearing fade.</summary>
    public Color backgroundImageFadeColor;

    /// <summary>The panel's own canvas, taken when the panel is created.</summary>
    [NonSerialized] public Canvas? canvas;

    /// <summary>Number of panels enabled now in the current engine context.</summary>
    public static int ActivePopupNumber =>
        ReferenceEquals(countedContext, EngineContext.CurrentOrNull) ? activePopupNumber : 0;

    protected override void Awake()
    {
        for (int i = 0; i < closeButtons.Length; i++)
        {
            if (closeButtons[i] is { } button)
                button.onClick.AddListener(OnCloseButtonClicked);
            else
                Log.Error($"AnimatedCanvas on '{Name}': closeButtons[{i}] is not set.");
        }
        canvas = GetComponent<Canvas>();
        if (canvas is null)
            Log.Error($"AnimatedCanvas on '{Name}' has no canvas on its object; its sorting order and slides need one.");
        else
            canvas.sortingOrder = sortingOrder;
        if (container is null)
            Log.Error($"AnimatedCanvas on '{Name}': container is not set, so the panel does not animate.");
    }

    protected override void OnEnable()
    {
        var context = EngineContext.CurrentOrNull;
        if (!ReferenceEquals(countedContext, context))
        {
            countedContext = context;
            activePopupNumber = 0;
        }
        activePopupNumber++;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(countedContext, EngineContext.CurrentOrNull))
            activePopupNumber--;
    }

    protected override void Start() => StartRoutine(PlayAnimation(animationType, animationInDuration, reverse: false));

    public void OnCloseButtonClicked() => Remove(null);

    /// <summary>
    /// Plays the disappearing animation, then destroys the panel's object and calls <paramref name="onComplete"/>
    /// (the object is already destroyed when it runs). Ignored once removal has begun. A panel that is not live
    /// cannot animate and is destroyed at once.
    /// </summary>
    public void Remove(Action? onComplete)
    {
        if (removed)
            return;
        removed = true;
        foreach (var button in closeButtons)
        {
            if (button is not null)
                button.Enabled = false;
        }
        void Complete()
        {
            EngineObject.DestroyImmediate(SceneObject);
            onComplete?.Invoke();
        }
        if (IsActiveAndEnabled)
            StartRoutine(CRemove(Complete));
        else
            Complete();
    }

    /// <summary>Plays the disappearing animation to its end, then calls <paramref name="onComplete"/>.</summary>
    public IEnumerator CRemove(Action? onComplete)
    {
        var animation = PlayAnimation(animationType, animationOutDuration, reverse: true);
        while (animation.MoveNext())
            yield return animation.Current;
        onComplete?.Invoke();
    }

    /// <summary>
    /// A frame routine that moves (slides) or scales <see cref="container"/> from its start to its end over
    /// <paramref name="duration"/> seconds with <see cref="animationEaseEnum"/>; <paramref name="reverse"/> swaps the
    /// two. Slides run between the container's anchored position and a place one canvas width or height off the
    /// side; the scale runs between zero and one.
    /// </summary>
    public IEnumerator PlayAnimation(AnimationType type, float duration, bool reverse)
    {
        var ease = Easing.GetEasingFunction(animationEaseEnum) ?? Easing.Linear;
        if (backgroundImageForFading is not null)
            StartRoutine(FadeBackground(duration, reverse));
        var target = container;
        if (target is null)
            yield break;

        bool scale = type == AnimationType.Scale;
        Vec3 start, end;
        if (scale)
        {
            start = reverse ? Vec3.One : Vec3.Zero;
            end = reverse ? Vec3.Zero : Vec3.One;
        }
        else
        {
            var size = CanvasSize();
            var p = target.anchoredPosition;
            Vec2 off = type switch
            {
                AnimationType.SlideFromLeft => new Vec2(-size.X, p.Y),
                AnimationType.SlideFromRight => new Vec2(size.X, p.Y),
                AnimationType.SlideFromBottom => new Vec2(p.X, -size.Y),
                _ => new Vec2(p.X, size.Y),
            };
            start = new Vec3(reverse ? p : off, 0f);
            end = new Vec3(reverse ? off : p, 0f);
            target.anchoredPosition = new Vec2(start.X, start.Y);
        }

        // A panel authored with no animation time shows (or leaves) at once rather than staying at the start place.
        if (!(duration > 0f))
        {
            Apply(target, scale, end);
            yield break;
        }
        var timer = new Timer(duration);
        while (!timer.Update(Time.DeltaTime))
        {
            Apply(target, scale, Interpolations.Interpolate(start, end, timer.NormalizedTime, ease));
            yield return null;
        }
    }

    /// <summary>A frame routine that fades the background between its two colours over <paramref name="duration"/> seconds.</summary>
    public IEnumerator FadeBackground(float duration, bool reverse)
    {
        var image = backgroundImageForFading;
        if (image is null)
            yield break;
        var start = reverse ? backgroundImageFadeColor : backgroundImageColor;
        var end = reverse ? backgroundImageColor : backgroundImageFadeColor;
        if (!(duration > 0f))
        {
            image.color = end;
            yield break;
        }
        var timer = new Timer(duration);
        while (!timer.Update(Time.DeltaTime))
        {
            image.color = Color.Lerp(start, end, timer.NormalizedTime);
            yield return null;
        }
    }

    private Vec2 CanvasSize()
    {
        if (canvas?.Transform is RectTransform rect)
        {
            var r = rect.Rect;
            return new Vec2(r.width, r.height);
        }
        return canvas?.Size ?? Vec2.Zero;
    }

    private static void Apply(RectTransform target, bool scale, Vec3 value)
    {
        if (scale)
            target.LocalScale = value;
        else
            target.anchoredPosition = new Vec2(value.X, value.Y);
    }
}
