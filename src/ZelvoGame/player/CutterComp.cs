using Engine;

namespace ZelvoGame;

using Zelvo.Ecs;

/// <summary>A saw: where its detection rays start, who is over it now, and its cutting effect.</summary>
public struct CutterComp
{
    /// <summary>Origins of the saw's detection rays, each cast straight up.</summary>
    public Transform[] cutRays;

    /// <summary>The entity currently over the saw; <see cref="Entity.Null"/> when none.</summary>
    public Entity enteredEntity;

    /// <summary>The cutting effect, shown while a ray touches the player.</summary>
    public SceneObject? cutParticle;
}
