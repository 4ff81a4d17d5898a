using Engine.UI;
using ZelvoLib;

namespace ZelvoGame;

/// <summary>
/// An on-screen virtual joystick drawn by the user interface: a base (<see cref="knobContainer"/>, half its width
/// being the knob's travel) with the <see cref="knob"/> as its child, placed for the dynamic types inside
/// <see cref="knobContainerContainer"/> (the base's parent). All fields are authored; <see cref="JoystickInputSystem"/>
/// drives it.
/// </summary>
public sealed class JoystickMono : ZelvoMono
{
    /// <summary>The rectangle within which a dynamic joystick's base is placed; the base's parent.</summary>
    public RectTransform? knobContainerContainer;

    /// <summary>The joystick base.</summary>
    public RectTransform? knobContainer;

    /// <summary>The knob, a child of the base.</summary>
    public RectTransform? knob;

    public JoystickType joystickType;
}
