/*
 * Loads every level named by LevelPlay and checks its content against what the game needs.
 * LevelPlay sets up the engine and loads the scene; the tests then look objects up through static
 * SceneObject calls, so they depend on that play being the live one, and the shared collection
 * keeps them from running beside others of the same collection. One test checks that the pieces
 * are present and that the level runs, one measures the pieces against the road's spline, and one
 * compares the rider inside the player template with the rider's own template.
 */
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Splines;
using ZelvoEcsIntegration;

namespace ZelvoGame.Tests.Levels;

/// <summary>The level scene files as content: what they hold and where their pieces stand.</summary>
[Collection(Level.StoreCollection.Name)]
public class LevelFileTests
{
    [Theory]
    [MemberData(nameof(LevelPlay.Levels), MemberType = typeof(LevelPlay))]
    public void SceneFile_Loads_WithEveryPieceOfTheGame_AndRunsWithoutInput(string name)
    {
        using var play = new LevelPlay(name);
        // Compares with an empty text instead of counting, so that a failure prints the error
        // messages themselves.
        Assert.Equal("", play.Errors());

        var generator = SceneObject.FindWithTag(Tags.MainRoad)!.GetComponent<RoadMeshGenerator>()!;
        Assert.True(generator.Collider!.TriangleCount > 1000);
        // The mesh and the start system must hold the very spline of the tagged road; an equal
        // copy would let the visible road and the followed line drift apart.
        Assert.Same(play.Road, generator.Spline);
        Assert.True(play.Road.PointCount >= 8, "a winding road");
        Assert.Same(play.Road, play.Controller.systemManager!.systems.OfType<LevelStartSystem>().Single().splineComputer);

        Assert.True(play.Body.SceneObject.GetComponent<SceneObjectEntity>()!.entity.HasComponent<RagdollComp>());
        Assert.Same(play.Ragdoll, play.Body.SceneObject.GetComponent<SceneObjectEntity>()!.entity.GetComponent<RagdollComp>().ragdollMono);
        Assert.Equal(12, play.Ragdoll.bodies.Length);
        // Forces do not move kinematic bodies, so the rider keeps its pose instead of falling limp
        // at the start.
        Assert.All(play.Ragdoll.bodies, b => Assert.True(b.IsKinematic));
        Assert.NotNull(Engine.Rendering.Camera.Main?.GetComponent<FollowerCamSerialized>());
        Assert.Single(SceneObject.FindObjectsByType<DirectionalLight>());
        Assert.NotNull(play.Controller.templateReferences!.levelCompletePopupTemplate);
        Assert.NotNull(play.Controller.templateReferences.levelFailedPopupTemplate);
        Assert.True(play.Controller.levelSettings!.levelColors.Count >= 5, "the level's palette");

        Assert.NotEmpty(SceneObject.FindObjectsByType<CutterSerialized>());
        // Duplicates and placement order drop out through Distinct and Order: each of the three
        // colours must occur at least once, and any other colour fails.
        Assert.Equal([PaintColor.Color1, PaintColor.Color2, PaintColor.Color3],
            SceneObject.FindObjectsByType<PaintSerialized>().Select(g => g.color).Distinct().Order());
        Assert.NotEmpty(SceneObject.FindObjectsByType<JiggleMeshSerialized>());
        Assert.NotEmpty(play.Placed("Obstacle"));
        Assert.NotEmpty(play.Placed("Hazard"));
        Assert.Single(SceneObject.FindObjectsByType<GoalSerialized>());

        // Left alone, the player rolls straight on and the level goes on without errors or broken poses.
        play.Coast(120);
        // The 120 frames of 1/60 s make two seconds; the distance counts from the road's start,
        // not from where the player stood.
        Assert.True(play.Along(play.Body.Position) > 14f);
        Assert.Empty(LevelPlay.BrokenTransforms());
        Assert.Equal("", play.Errors());
    }

    [Theory]
    [MemberData(nameof(LevelPlay.Levels), MemberType = typeof(LevelPlay))]
    public void Pieces_StandOnTheRoadTurnedAlongIt_TheGoalBeforeItsEnd_WithDropsBesideIt(string name)
    {
        using var play = new LevelPlay(name);
        var road = play.Road;
        var generator = road.GetComponent<RoadMeshGenerator>()!;
        // Across measures from the centre line, so half the width is the limit on either side.
        float halfBed = generator.width / 2f;
        var pieces = SceneObject.FindObjectsByType<CutterSerialized>().Select(c => c.Transform)
            .Concat(SceneObject.FindObjectsByType<PaintSerialized>().Select(g => g.Transform))
            .Concat(SceneObject.FindObjectsByType<JiggleMeshSerialized>().Select(j => j.Transform))
            .Concat(play.Placed("Obstacle").Concat(play.Placed("Hazard")).Select(p => p.thing.Transform))
            .ToList();
        foreach (var t in pieces)
        {
            // The bed is flat across, at the height of the centre line: what stands on it has its origin there.
            var s = road.Project(t.Position);
            Assert.True(MathF.Abs(t.Position.Y - s.position.Y) < 0.01f, $"{t.Name} at {t.Position} floats or sinks: the road is at {s.position.Y}");
            Assert.True(MathF.Abs(play.Across(t.Position)) < halfBed, $"{t.Name} at {t.Position} is off the bed");
            // The dot product of two unit vectors is the cosine of their angle: above 0.999 allows
            // about 2.5 degrees of tilt.
            Assert.True(Vec3.Dot(t.Up, s.up) > 0.999f, $"{t.Name} is tilted against the road");
        }

        // The goal is where its own authoring command puts it: three units before the road's end, two above it.
        var goal = SceneObject.FindObjectsByType<GoalSerialized>().Single();
        var authored = goal.Transform.Position;
        // Moves the goal, which is why its authored position is read first; a goal already in its
        // place hardly moves.
        goal.UpdatePosition();
        Assert.True(Vec3.Distance(authored, goal.Transform.Position) < 1e-3f, $"goal at {authored}, its place is {goal.Transform.Position}");
        Assert.InRange(road.CalculateLength() - play.Along(authored), 2.9f, 3.1f);

        // Beyond the kerbs on either side there is nothing to land on above height 0, where a level is lost.
        float length = road.CalculateLength();
        // Far enough out to clear the kerb, with 0.6 to spare. A width of 6, an edge height of 0.3
        // and a radius of 0.2 would give 3 + 0.3 + 0.4 + 0.6 = 4.3 units from the centre.
        float beside = halfBed + generator.edgeHeight + 2f * generator.edgeRadius + 0.6f;
        for (float d = 5f; d < length; d += 5f)
        {
            // Travel turns the distance into the spline's own fraction, which Evaluate takes; the
            // fraction need not grow evenly with distance.
            var s = road.Evaluate(road.Travel(0.0, d));
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var from = s.position + s.Right * (side * beside) + Vec3.UnitY;
                // Casts down from one unit above the road's height. Triggers are ignored because
                // nothing can land on them.
                bool hit = Physics.Raycast(from, -Vec3.UnitY, out var ground, 50f, LayerMask.FromLayer(Layers.Default), QueryTriggerInteraction.Ignore);
                Assert.True(!hit || ground.Point.Y < 0f, $"{d} units along, {side * beside} across: ground at {ground.Point}");
            }
        }
    }

    [Fact]
    public void PlayerTemplate_RidersFigure_IsACopyOfTheRiderTemplate()
    {
        // A template cannot hold another by name, so the player carries a copy of the rider: it must stay the same.
        using var play = new LevelPlay(LevelPlay.Names[0]);
        // The level itself is not looked at here; the play supplies the engine and content that
        // the templates load from.
        var player = Resources.Load<SceneObject>("templates/Player")!;
        var rider = Resources.Load<SceneObject>("templates/rider")!;
        var seat = player.Transform.Find("Character")!;
        Assert.Equal(1, seat.ChildCount);
        var copy = seat.GetChild(0).SceneObject;
        Assert.Equal(Vec3.Zero, copy.Transform.LocalPosition);
        // Both are written under the same name, so a difference in the text is a difference in
        // content; decoding the bytes lets a failure show where it is.
        Assert.Equal(
            System.Text.Encoding.UTF8.GetString(ContentWriter.WriteTemplate(rider, "rider")),
            System.Text.Encoding.UTF8.GetString(ContentWriter.WriteTemplate(copy, "rider")));
    }
}
