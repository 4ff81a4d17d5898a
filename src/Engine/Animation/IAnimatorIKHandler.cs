namespace Engine.Animation;

/// <summary>
/// A component that adjusts the pose after its object's animator applied a clip (the inverse-kinematics pass).
/// Called once per frame per layer, in the animation phase of the frame, while the animator is live.
/// </summary>
public interface IAnimatorIKHandler
{
    /// <param name="layerIndex">The animator layer just evaluated (always 0).</param>
    void OnAnimatorIK(int layerIndex);
}
