using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Zelvo.Tween;
using ZelvoEcsIntegration;
using ZelvoGame;
using ZelvoLib;

namespace Zelvo.Demos;

using Zelvo.Ecs;

/// <summary>
/// Runs the input demo after the swipe and joystick systems: in swipe mode every swipe event (and every arrow key,
/// sent as a swipe event of its own) hops the candy one cell; in joystick mode the joystick's direction (or W, A, S,
/// D) glides it over the board. Tab switches modes, turning the unused input system off and hiding the joystick;
/// J changes the joystick's type.
/// </summary>
public sealed class InputDemoSystem : System
{
    /// <summary>Seconds of a hop from cell to cell.</summary>
    public const float HopTime = 0.28f;

    public Filter<SwipeEventComp> swipeEvents = null!;
    public Filter<JoystickInputComp> joysticks = null!;
    public Filter<RawInputComp> rawInputs = null!;

    public InputDemo demo = null!;
    public DemoPanel panel = null!;

    /// <summary>True while the joystick steers; false while swipes do.</summary>
    public bool joystickMode = true;

    /// <summary>The candy's cell in swipe mode: x along world X, y along world Z, (0, 0) at the near left corner.</summary>
    public Vector2i cell;

    public int swipeCount;

    private static readonly JoystickType[] Types = Enum.GetValues<JoystickType>();

    private Entity actor = Entity.Null;
    private Transform? actorTransform;
    private SwipeInputSystem? swipeSystem;
    private JoystickInputSystem? joystickSystem;
    private Vec3 staticBasePosition;
    private float restY;
    private Vector2i lastSwipe;
    private bool lastSwipeByKey;
    private int shownAngle = int.MinValue;
    private Vec2 shownDirection = new(float.NaN);
    private bool shownPressed;
    private bool changed = true;

    public override void Init()
    {
        foreach (var s in manager.systems)
        {
            if (s is SwipeInputSystem swipe)
                swipeSystem = swipe;
            else if (s is JoystickInputSystem stick)
                joystickSystem = stick;
        }
        if (demo.actor?.GetComponent<SceneObjectEntity>() is not { } binding || binding.entity.IsNull())
        {
            Log.Error($"InputDemo on '{demo.Name}': actor: needs an object with a SceneObjectEntity; nothing moves.");
            return;
        }
        actor = binding.entity;
        actorTransform = demo.actor.Transform;
        restY = actorTransform.Position.Y;
        if (demo.joystick?.knobContainer is { } container)
            staticBasePosition = container.LocalPosition;
        BuildBoard();
        cell = new Vector2i(demo.boardCells / 2, demo.boardCells / 2);
        actorTransform.Position = CellCentre(cell);
        SetMode(joystickMode);
    }

    public override void Update()
    {
        if (actorTransform is null)
            return;
        if (Input.GetKeyDown(KeyCode.Tab))
            SetMode(!joystickMode);
        if (Input.GetKeyDown(KeyCode.J))
            NextJoystickType();
        if (joystickMode)
            Glide();
        else
            Hop();
        ShowState();
    }

    private void Hop()
    {
        bool byKey = false;
        // Arrow keys are swipes too: events of their own, seen by every system after this one this frame and
        // ended by the swipe system in the next, as its own are.
        foreach (var (key, dir) in ArrowSwipes)
        {
            if (Input.GetKeyDown(key))
            {
                world.NewEntity().AddComponent<SwipeEventComp>().direction = dir;
                byKey = true;
            }
        }
        foreach (int i in swipeEvents)
        {
            var dir = swipeEvents.Get1(i).direction;
            swipeCount++;
            lastSwipe = dir;
            lastSwipeByKey = byKey;
            var next = cell + dir;
            int n = demo.boardCells;
            // Finish a hop still in the air at its cell, then hop on, or bump against the board's edge.
            actor.RemoveComponent<TweenComp>();
            actorTransform!.SetPositionAndRotation(CellCentre(cell), Rotations.LookRotation(new Vec3(dir.x, 0f, dir.y)));
            if (next.x < 0 || next.y < 0 || next.x >= n || next.y >= n)
            {
                actor.Tween().ShakePosition(0.05f, 0.15f, 0.25f, 6).Start();
            }
            else
            {
                cell = next;
                actor.Tween().JumpTo(CellCentre(cell), new Vec3(0f, 0.7f, 0f), HopTime).Start();
            }
            changed = true;
        }
    }

    private static readonly (KeyCode key, Vector2i dir)[] ArrowSwipes =
    [
        (KeyCode.LeftArrow, Vector2i.Left),
        (KeyCode.RightArrow, Vector2i.Right),
        (KeyCode.UpArrow, Vector2i.Up),
        (KeyCode.DownArrow, Vector2i.Down),
    ];

    private void Glide()
    {
        var direction = Vec2.Zero;
        if (!joysticks.IsEmpty())
            direction = joysticks.Get1(0).inputDirection;
        var keys = new Vec2(
            (Input.GetKey(KeyCode.D) ? 1f : 0f) - (Input.GetKey(KeyCode.A) ? 1f : 0f),
            (Input.GetKey(KeyCode.W) ? 1f : 0f) - (Input.GetKey(KeyCode.S) ? 1f : 0f));
        if (keys != Vec2.Zero)
            direction = Vec2.Normalize(keys);
        if (direction == Vec2.Zero)
            return;
        var t = actorTransform!;
        var centre = demo.Transform.Position;
        float half = demo.boardCells * demo.cellSize * 0.5f - demo.cellSize * 0.4f;
        var p = t.Position + new Vec3(direction.X, 0f, direction.Y) * (demo.joystickSpeed * EcsTime.DeltaTime);
        p.X = Math.Clamp(p.X, centre.X - half, centre.X + half);
        p.Z = Math.Clamp(p.Z, centre.Z - half, centre.Z + half);
        t.SetPositionAndRotation(p, Rotations.LookRotation(new Vec3(direction.X, 0f, direction.Y)));
    }

    private void SetMode(bool joystick)
    {
        joystickMode = joystick;
        if (joystickSystem is not null)
            joystickSystem.active = joystick;
        if (swipeSystem is not null)
            swipeSystem.active = !joystick;
        ResetJoystick();
        if (demo.joystick is { } mono)
            mono.SceneObject.SetActive(joystick);
        if (actorTransform is not null)
        {
            // A hop in the air lands at once; back on the cells, the candy takes the one nearest to where the
            // joystick left it.
            actor.RemoveComponent<TweenComp>();
            if (!joystick)
                cell = NearestCell(actorTransform.Position);
            actorTransform.Position = joystick ? actorTransform.Position with { Y = restY } : CellCentre(cell);
        }
        changed = true;
    }

    private void NextJoystickType()
    {
        if (joysticks.IsEmpty() || demo.joystick is not { } mono)
            return;
        ref var j = ref joysticks.Get1(0);
        var type = Types[((int)j.joystickType + 1) % Types.Length];
        j.joystickType = type;
        mono.joystickType = type;
        ResetJoystick();
        changed = true;
    }

    // Lets go of the joystick: knob centred, no direction, the base at its place (static) or hidden (dynamic).
    private void ResetJoystick()
    {
        if (joysticks.IsEmpty() || demo.joystick is not { knobContainer: { } container, knob: { } knob })
            return;
        ref var j = ref joysticks.Get1(0);
        j.inputStarted = false;
        j.inputDirection = Vec2.Zero;
        j.inputAngle = 0f;
        knob.anchoredPosition = Vec2.Zero;
        bool isStatic = j.joystickType == JoystickType.Static;
        if (isStatic)
            container.LocalPosition = staticBasePosition;
        container.SceneObject.SetActive(isStatic);
    }

    private void ShowState()
    {
        bool pressed = !rawInputs.IsEmpty() && rawInputs.Get1(0).isFingerDown;
        if (joystickMode && !joysticks.IsEmpty())
        {
            ref var j = ref joysticks.Get1(0);
            int angle = (int)MathF.Round(j.inputAngle);
            var direction = new Vec2(MathF.Round(j.inputDirection.X * 100f), MathF.Round(j.inputDirection.Y * 100f)) / 100f;
            if (angle != shownAngle || direction != shownDirection)
            {
                shownAngle = angle;
                shownDirection = direction;
                changed = true;
            }
        }
        if (pressed != shownPressed)
        {
            shownPressed = pressed;
            changed = true;
        }
        if (!changed)
            return;
        changed = false;
        string pointer = pressed ? "pressed" : "up";
        if (joystickMode)
        {
            var type = joysticks.IsEmpty() ? JoystickType.Static : joysticks.Get1(0).joystickType;
            panel.SetStatus(string.Create(CultureInfo.InvariantCulture,
                $"Joystick ({type}), pointer {pointer}\nangle {shownAngle} degrees, direction ({shownDirection.X:0.00}, {shownDirection.Y:0.00})"));
        }
        else
        {
            string last = swipeCount == 0 ? "none yet" : $"{Name(lastSwipe)} ({(lastSwipeByKey ? "key" : "drag")})";
            panel.SetStatus(string.Create(CultureInfo.InvariantCulture,
                $"Swipes: {swipeCount}, last: {last}, pointer {pointer}\ncandy on cell ({cell.x}, {cell.y}) of {demo.boardCells} x {demo.boardCells}"));
        }
    }

    private static string Name(Vector2i dir) =>
        dir == Vector2i.Left ? "left" : dir == Vector2i.Right ? "right" : dir == Vector2i.Up ? "up" : "down";

    private Vec3 CellCentre(Vector2i c)
    {
        float offset = (demo.boardCells - 1) * 0.5f;
        var p = demo.Transform.Position + new Vec3((c.x - offset) * demo.cellSize, 0f, (c.y - offset) * demo.cellSize);
        p.Y = restY;
        return p;
    }

    private Vector2i NearestCell(Vec3 position)
    {
        var local = position - demo.Transform.Position;
        float offset = (demo.boardCells - 1) * 0.5f;
        int n = demo.boardCells;
        return new Vector2i(
            Math.Clamp((int)MathF.Round(local.X / demo.cellSize + offset), 0, n - 1),
            Math.Clamp((int)MathF.Round(local.Z / demo.cellSize + offset), 0, n - 1));
    }

    private void BuildBoard()
    {
        var tile = MeshPrimitives.Box(new Vec3(demo.cellSize * 0.96f, 0.16f, demo.cellSize * 0.96f), name: "Input tile");
        float offset = (demo.boardCells - 1) * 0.5f;
        for (int x = 0; x < demo.boardCells; x++)
        {
            for (int z = 0; z < demo.boardCells; z++)
            {
                var p = demo.Transform.Position + new Vec3((x - offset) * demo.cellSize, 0.08f, (z - offset) * demo.cellSize);
                DemoShapes.Place("Tile", tile, (x + z) % 2 == 0 ? DemoPalette.Cream : new Color(1f, 0.84f, 0.92f), p);
            }
        }
    }
}
