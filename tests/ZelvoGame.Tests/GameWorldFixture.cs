using Engine;
using Engine.Input;

namespace ZelvoGame.Tests;

/// <summary>
/// An engine context of the game with scripted input, a world and a system manager. Systems' passes are driven one by
/// one with a chosen frame time; engine frames (layout, routines) with <see cref="Frame"/>. The systems' filters are
/// made by <see cref="EcsWorldFixture.Init"/> and hold only entities whose components change afterwards, so bind
/// objects after it (or let <c>LevelLoadingSystem</c> bind them during it). Disposing destroys the world, then the context.
/// </summary>
public sealed class GameWorldFixture : EcsWorldFixture
{
    public GameWorldFixture(params Zelvo.Ecs.System[] systems)
        : base(GameContexts.New(seed: 11), systems) =>
        Input = ScriptedInput.Install(Context);

    public ScriptedInput Input { get; }

    /// <summary>One engine frame (input sampled, behaviours, routines, layout) without a system pass.</summary>
    public void Frame(float dt = 0.02f) => Context.RunFrame(dt);

    /// <summary>An empty scene object at a world pose; built inactive when <paramref name="active"/> is false.</summary>
    public static SceneObject Object(string name, Vec3 position = default, Quat? rotation = null, Vec3? scale = null, bool active = true)
    {
        var o = new SceneObject(name);
        if (!active)
            o.SetActive(false);
        o.Transform.SetPositionAndRotation(position, rotation ?? Quat.Identity);
        o.Transform.LocalScale = scale ?? Vec3.One;
        return o;
    }

    public bool LoggedError(string text) => Context.Log.Contains(LogLevel.Error, text);
}
