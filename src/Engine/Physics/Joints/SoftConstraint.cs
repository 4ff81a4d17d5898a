namespace Engine.Physics;

/// <summary>
/// Spring and damper as Jitter2 soft-constraint settings. A constraint with softness s and bias b acts like a spring
/// of stiffness k and damping c when s = 1 / (c + k·dt) and b = k·dt / (c + k·dt), for the full fixed step dt. This
/// form stays stable at any stiffness (an explicit spring force blows up at k = 1000 on a 0.05 kg body at 0.02 s).
/// </summary>
internal static class SoftConstraint
{
    /// <summary>False when both spring and damper are zero: the constraint should then do nothing.</summary>
    public static bool Parameters(float spring, float damper, float dt, out float softness, out float bias)
    {
        float denominator = damper + spring * dt;
        if (!(denominator > 0f) || !float.IsFinite(denominator))
        {
            softness = 0f;
            bias = 0f;
            return false;
        }
        softness = 1f / denominator;
        bias = spring * dt / denominator;
        return true;
    }

    /// <summary>Logs and refuses a spring or damper value that is negative or not finite.</summary>
    public static bool Check(float value, string field, Component owner)
    {
        if (value >= 0f && float.IsFinite(value))
            return true;
        Log.Error($"{owner.GetType().Name} on '{PhysicsWorld.PathOf(owner.SceneObject)}': {field} {value} must be a finite number of at least 0; ignored.");
        return false;
    }
}
