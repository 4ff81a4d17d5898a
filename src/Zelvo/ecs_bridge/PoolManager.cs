using Engine;
using Engine.UI;
using ZelvoLib.Core;

namespace ZelvoEcsIntegration;

/// <summary>
/// One pool per object template, keyed by the template's instance id (two templates with the same name get two
/// pools). Created on first use on a new scene object of the current scene, so the pools go with that scene.
/// </summary>
[SceneSingleton(SceneSingletonAttribute.Type.CreateOnNewSceneObject, true, "")]
public sealed class PoolManager : SceneSingleton<PoolManager>
{
    [NonSerialized] public readonly Dictionary<int, SceneObjectEntityPool> poolMap = new();

    /// <summary>The pool of <paramref name="template"/>, created on first request.</summary>
    public static SceneObjectEntityPool GetPool(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var manager = Instance ?? throw new InvalidOperationException("The pool manager could not be created (see the log).");
        var map = manager.poolMap;
        if (!map.TryGetValue(template.InstanceId, out var pool))
        {
            pool = CreatePool(template);
            map[template.InstanceId] = pool;
        }
        return pool;
    }

    /// <summary>A new pool whose container is a new object named "POOL - " and the template's name, at the world origin.</summary>
    public static SceneObjectEntityPool CreatePool(SceneObject template)
    {
        var holder = new SceneObject("POOL - " + template.Name);
        if (template.Transform is RectTransform)
        {
            // UI templates need a canvas above them to be drawn and scaled like the rest of the interface.
            var canvas = holder.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            var scaler = holder.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vec2(1920f, 1080f);
            scaler.matchWidthOrHeight = 0.5f;
        }
        var t = holder.Transform;
        t.Position = Vec3.Zero;
        t.LocalRotation = Quat.Identity;
        t.LocalScale = Vec3.One;
        return new SceneObjectEntityPool(template, t);
    }
}
