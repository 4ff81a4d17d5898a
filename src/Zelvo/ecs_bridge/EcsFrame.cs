using Engine;
using ZelvoLib.DebugUtils;

namespace ZelvoEcsIntegration;

using Zelvo.Ecs;

/// <summary>
/// The framework's frame hook between the engine's callbacks and a system manager: every pass a level controller
/// forwards goes through it, and it fills <see cref="EcsTime"/> from the engine's clock just before the pass runs.
/// This is the one place that sets <see cref="EcsTime.DeltaTime"/> in play; the core itself knows no engine.
/// </summary>
public static class EcsFrame
{
    /// <summary>
    /// Start-up: fills the frame time, then <see cref="SystemManager.Init"/>; the world then shows in the F3 inspector
    /// until it is destroyed (which costs nothing while the inspector is closed).
    /// </summary>
    public static void Init(SystemManager manager)
    {
        FillTime();
        manager.Init();
        // The inspector lets go of the world itself when the world is destroyed; nothing here holds the handle.
#pragma warning disable CA2000
        EcsInspector.Attach(manager.world, manager);
#pragma warning restore CA2000
    }

    /// <summary>From the engine's per-frame callback: fills the frame time, then <see cref="SystemManager.Update"/>.</summary>
    public static void Update(SystemManager manager)
    {
        FillTime();
        manager.Update();
    }

    /// <summary>From the engine's physics-step callback: fills the time with the fixed step, then <see cref="SystemManager.FixedUpdate"/>.</summary>
    public static void FixedUpdate(SystemManager manager)
    {
        FillTime();
        manager.FixedUpdate();
    }

    /// <summary>From the engine's after-animation callback: fills the frame time, then <see cref="SystemManager.LateUpdate"/>.</summary>
    public static void LateUpdate(SystemManager manager)
    {
        FillTime();
        manager.LateUpdate();
    }

    /// <summary>From the engine's debug-overlay callback: fills the frame time, then <see cref="SystemManager.OnDrawDebug"/>.</summary>
    public static void OnDrawDebug(SystemManager manager)
    {
        FillTime();
        manager.OnDrawDebug();
    }

    // The engine's delta is the frame's game seconds, and the fixed step while physics-step callbacks run.
    private static void FillTime() => EcsTime.DeltaTime = Time.DeltaTime;
}
