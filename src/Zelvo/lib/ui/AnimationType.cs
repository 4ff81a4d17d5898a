namespace ZelvoLib.UI;

/// <summary>How an <see cref="AnimatedCanvas"/> brings its content in and takes it out.</summary>
public enum AnimationType
{
    SlideFromLeft = 0,
    SlideFromRight = 1,
    SlideFromBottom = 2,
    SlideFromTop = 3,
    Scale = 4,
}
