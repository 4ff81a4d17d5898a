namespace ZelvoGame;

/// <summary>A camera that backs off at start until every framing target box is in view: at most <see cref="maxOffset"/> world units in <see cref="nSteps"/> steps.</summary>
public struct CamPosAdjustComp
{
    public int nSteps;
    public float maxOffset;
}
