namespace Zelvo.Ecs;

/// <summary>The recurring hooks of a system whose run time <see cref="SystemUpdateGroup"/> can measure.</summary>
public enum SystemPass
{
    /// <summary><see cref="System.Update"/>, once per rendered frame.</summary>
    Update,

    /// <summary><see cref="System.FixedUpdate"/>, once per physics step.</summary>
    FixedUpdate,

    /// <summary><see cref="System.LateUpdate"/>, once per rendered frame after animation.</summary>
    LateUpdate,
}
