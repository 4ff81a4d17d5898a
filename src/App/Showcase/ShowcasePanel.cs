/*
 * Start subscribes both handlers, then passes the slider's current value through OnSpeed once, so
 * the spinner and label agree with it before any input. Both handlers end in ShowStatus, which
 * rebuilds the whole label from the click count and the slider.
 */
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Zelvo.App.Showcase;

/// <summary>Wires the showcase's panel: the button makes the candy jiggle, the slider sets the spin speed, the label tells both.</summary>
public sealed class ShowcasePanel : Behaviour
{
    public Button? button;
    public Slider? slider;
    public Text? status;
    public Animator? spinner;
    public Animator? jiggler;

    private int clicks;

    protected override void Start()
    {
        button?.onClick.AddListener(OnClick);
        slider?.onValueChanged.AddListener(OnSpeed);
        if (slider is not null)
            OnSpeed(slider.Value);
    }

    private void OnClick()
    {
        clicks++;
        jiggler?.Play(EngineShowcase.JiggleState, 0, 0f);
        ShowStatus();
    }

    private void OnSpeed(float value)
    {
        if (spinner is not null)
            spinner.speed = value;
        ShowStatus();
    }

    private void ShowStatus()
    {
        if (status is null)
            return;
        // Without a slider the label reads 1.0x, whatever speed the spinner has.
        float speed = slider?.Value ?? 1f;
        status.text = string.Create(CultureInfo.InvariantCulture, $"Jiggles: {clicks}    Spin speed: {speed:0.0}x");
    }
}
