using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Rendering;
using ZelvoEcsIntegration;
using ZelvoGame;

namespace Zelvo.Demos;

using Zelvo.Ecs;

/// <summary>
/// Runs the camera demo after the framing system has framed the towers once: changes the towers from the keys and
/// frames them again with the framing system's own search (from the camera's authored place), glides the camera to
/// the result, draws the box it frames, and plays camera shakes on top of the glide.
/// </summary>
public sealed class CameraDemoSystem : System
{
    /// <summary>Thickness (world units) of the lines of the framed box.</summary>
    public const float BoxLine = 0.06f;

    public Filter<FramingTowerComp, TransformComp> towers = null!;
    public Filter<CamPosAdjustTargetComp> targets = null!;
    public Filter<CamPosAdjustComp, TransformComp> framingCameras = null!;
    public Filter<CameraShakeComp> shakes = null!;

    public CameraDemo demo = null!;
    public DemoPanel panel = null!;

    private Camera? camera;
    private Entity cameraEntity = Entity.Null;
    private Vec3 startPosition;
    private Vec3 framedPosition;
    private Vec3 glidePosition;
    private Vec3 glideVelocity;
    private Vec3 towerCentre;
    private readonly Transform[] boxLines = new Transform[12];
    private string shakeText = "none yet";
    private bool changed = true;

    /// <summary>The camera's authored place, taken before the framing system moves it.</summary>
    public override void PreInit()
    {
        if (demo.framingCamera is { } o)
            startPosition = o.Transform.Position;
    }

    public override void Init()
    {
        camera = demo.framingCamera?.GetComponent<Camera>();
        if (camera is null || framingCameras.IsEmpty())
        {
            Log.Error($"CameraDemo on '{demo.Name}': framingCamera: needs a camera with a SceneObjectEntity and a CamPosAdjustSerialized.");
            return;
        }
        cameraEntity = framingCameras.GetEntity(0);
        // The towers, in file order, are the framing targets of the scene.
        int number = 0;
        foreach (int i in targets)
        {
            var e = targets.GetEntity(i);
            var t = e.GetComponent<TransformComp>().transform!;
            ref var tower = ref e.AddComponent<FramingTowerComp>();
            tower.number = ++number;
            tower.boxSize = targets.Get1(i).bounds.Size;
            tower.view = t.SceneObject;
            towerCentre += t.Position;
        }
        if (number > 0)
            towerCentre /= number;
        var bar = MeshPrimitives.Box(Vec3.One, name: "Framed box line");
        for (int k = 0; k < boxLines.Length; k++)
            boxLines[k] = DemoShapes.Place("Framed box line", bar, DemoPalette.Lemon, Vec3.Zero).Transform;
        // The framing system has just moved the camera: that is where it glides from and to.
        framedPosition = glidePosition = camera.Transform.Position;
        DrawBox();
    }

    public override void Update()
    {
        if (camera is null)
            return;
        if (Input.GetKeyDown(KeyCode.RightArrow))
            Spread(1.25f);
        if (Input.GetKeyDown(KeyCode.LeftArrow))
            Spread(0.8f);
        for (int k = 0; k < 5; k++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + k))
                Toggle(k + 1);
        }
        if (Input.GetKeyDown(KeyCode.Z))
        {
            framedPosition = startPosition;
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.F))
            Frame();
        if (Input.GetKeyDown(KeyCode.Space))
        {
            cameraEntity.AddComponent<CameraShakeComp>().RandomShake(0.6f, 0.5f, 12);
            shakeText = "random, 0.5 units over 0.6 s";
            changed = true;
        }
        if (Input.GetKeyDown(KeyCode.P))
        {
            cameraEntity.AddComponent<CameraShakeComp>().PunchShake(-camera.Transform.Forward * 1.2f, 0.5f, 0.15f, 8);
            shakeText = "punch, 1.2 units back over 0.5 s";
            changed = true;
        }

        float dt = EcsTime.DeltaTime;
        glidePosition.X = MathX.SmoothDamp(glidePosition.X, framedPosition.X, ref glideVelocity.X, demo.glideTime, dt, float.PositiveInfinity);
        glidePosition.Y = MathX.SmoothDamp(glidePosition.Y, framedPosition.Y, ref glideVelocity.Y, demo.glideTime, dt, float.PositiveInfinity);
        glidePosition.Z = MathX.SmoothDamp(glidePosition.Z, framedPosition.Z, ref glideVelocity.Z, demo.glideTime, dt, float.PositiveInfinity);
        var offset = Vec3.Zero;
        if (!shakes.IsEmpty())
        {
            ref var shake = ref cameraEntity.GetComponent<CameraShakeComp>();
            shake.timer.Update(dt);
            offset = shake.CurrentOffset();
            if (shake.timer.Done)
                cameraEntity.RemoveComponent<CameraShakeComp>();
        }
        camera.Transform.Position = glidePosition + offset;

        if (changed)
        {
            changed = false;
            float back = Vec3.Distance(startPosition, framedPosition);
            ref var adjust = ref cameraEntity.GetComponent<CamPosAdjustComp>();
            panel.SetStatus(string.Create(CultureInfo.InvariantCulture,
                $"Framing {targets.NumberOfEntities} of {towers.NumberOfEntities} towers: the camera backed off {back:0.0} units (at most {adjust.maxOffset:0})\n" +
                $"Last shake: {shakeText}"));
        }
    }

    private void Spread(float factor)
    {
        foreach (int i in towers)
        {
            var t = towers.Get2(i).transform!;
            var p = towerCentre + (t.Position - towerCentre) * factor;
            p.Y = t.Position.Y;
            t.Position = p;
            var e = towers.GetEntity(i);
            if (e.HasComponent<CamPosAdjustTargetComp>())
                e.GetComponent<CamPosAdjustTargetComp>().bounds = new Bounds(p, towers.Get1(i).boxSize);
        }
        Frame();
    }

    private void Toggle(int number)
    {
        foreach (int i in towers)
        {
            ref var tower = ref towers.Get1(i);
            if (tower.number != number)
                continue;
            var e = towers.GetEntity(i);
            bool framed = e.HasComponent<CamPosAdjustTargetComp>();
            // The last tower stays: framing needs at least one target.
            if (framed && targets.NumberOfEntities == 1)
                return;
            if (framed)
                e.RemoveComponent<CamPosAdjustTargetComp>();
            else
                e.AddComponent<CamPosAdjustTargetComp>().bounds = new Bounds(towers.Get2(i).transform!.Position, tower.boxSize);
            tower.view?.SetActive(!framed);
        }
        Frame();
    }

    // The framing system's search, run again from the camera's authored place for the towers framed now.
    private void Frame()
    {
        if (targets.IsEmpty())
            return;
        var box = Enclosing();
        ref var adjust = ref cameraEntity.GetComponent<CamPosAdjustComp>();
        var t = camera!.Transform;
        var shown = t.Position;
        t.Position = startPosition;
        framedPosition = CameraPositionAdjustmentSystem.CalculateSafePositions(camera, CameraPositionAdjustmentSystem.CornersOf(box), adjust.maxOffset, adjust.nSteps);
        t.Position = shown;
        DrawBox();
        changed = true;
    }

    private Bounds Enclosing()
    {
        var box = targets.Get1(0).bounds;
        for (int i = 1; i < targets.NumberOfEntities; i++)
            box.Encapsulate(targets.Get1(i).bounds);
        return box;
    }

    private void DrawBox()
    {
        if (targets.IsEmpty())
            return;
        var corners = CameraPositionAdjustmentSystem.CornersOf(Enclosing());
        int line = 0;
        // Corner k has x in bit 2, y in bit 1, z in bit 0: an edge joins two corners one bit apart.
        for (int k = 0; k < 8; k++)
        {
            for (int bit = 1; bit <= 4; bit <<= 1)
            {
                if ((k & bit) == 0)
                    DemoShapes.Stretch(boxLines[line++], corners[k], corners[k | bit], BoxLine);
            }
        }
    }
}
