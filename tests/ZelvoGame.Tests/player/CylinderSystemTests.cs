/*
 * Runs whole frames over paint gates to check how the player's cylinder is coloured, swells and
 * then grows longer. Each test places its gates and player first, starts the level through the
 * kit, and only then touches the player component, which does not exist before level start. While
 * a gate is touched, swelling collects in inflateBuffer. The first frame without contact moves it
 * to inflateAmounts, which lose 0.004 per vertex and frame. When the radius is back at rest, the
 * swelling has become length.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using ZelvoEcsIntegration;
using ZelvoGame;

namespace ZelvoGame.Tests.Player;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the allocation count below is not
/// taken beside another test of the same collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class CylinderSystemTests : IDisposable
{
    /// <summary>
    /// Vertices per ring, equal to the kit's default vertexPerLoop. Vertex j of ring k is at k * V
    /// + j, so the 26 body rings fill indices 0 to 1299 and the caps take the remaining 102 of
    /// 1,402.
    /// </summary>
    private const int V = 50;
    private static readonly Color Pink = Color.TryParseHex("#FF7EB6", out var c) ? c : default;
    private static readonly Color Base = new(193f / 255f, 122f / 255f, 99f / 255f);

    private readonly CylinderKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>The pink gate of the content, stretched across the whole cylinder when <paramref name="wide"/>.</summary>
    private static SceneObject Gate(Vec3 position, bool wide = false)
    {
        var gate = CylinderKit.Instance("templates/paint_gate_pink", position);
        if (wide)
            gate.Transform.LocalScale = new Vec3(3f, 1f, 1f);
        return gate;
    }

    /// <summary>
    /// Follows one contact through its phases: painting under the gate, settling after it, and rest
    /// at the new length.
    /// </summary>
    [Fact]
    public void FixedUpdate_RollingOverAWideGate_PaintsEverythingThenSettlesInto0_65Length()
    {
        var gate = Gate(Vec3.Zero, wide: true);
        var player = CylinderKit.Player(Vec3.Zero);
        kit.StartLevel(player);
        var m = player.Cylinder;
        // The component is reachable only after StartLevel, whose PlayerBinding adds it with an
        // empty innerCylinders list.
        player.Comp.innerCylinders.Add(new PlayerComp.Duplicate { length = 1f, duplicate = m.Duplicate() });
        player.Comp.innerCylinders.Add(new PlayerComp.Duplicate { length = 1f, duplicate = m.Duplicate() });

        // The first contact comes after 10° of roll and 37 more steps sweep 370°, so each vertex
        // of a ring passes the bottom at least once.
        for (int step = 0; step < 38; step++)
        {
            player.Roll(10f);
            kit.Frame();
            Assert.True(player.Comp.hasCollisionPreviousFrame);
        }
        Assert.All(m.colors.Take(26 * V), c => Assert.Equal(Pink, c));
        Assert.All(m.inflateBuffer.Take(26 * V), b => Assert.Equal(0.05f, b));
        Assert.Equal(m.radius, m.currentRadius);       // swelling in contact is not settled yet
        var jiggle = gate.Transform.Find("Pink")!.SceneObject.GetComponent<Animator>()!;
        Assert.True(jiggle.GetCurrentAnimatorStateInfo(0).IsName("Jiggle"));
        // The painted strip shows on the mesh.
        Assert.Equal(Pink, m.meshFilter!.sharedMesh!.Colors[12 * V + 20]);

        // Switching the gate off ends the contact without moving the player.
        gate.SetActive(false);
        kit.Frame();
        Assert.False(player.Comp.hasCollisionPreviousFrame);
        // The end of contact empties the buffer into inflateAmounts, and that same frame already
        // settles them once.
        Assert.Equal(0f, m.inflateBuffer.Sum());
        // 65 units of swelling spread over 1,402 vertices, less the first step's settling.
        Assert.Equal(0.05f + (65f - 1300 * 0.004f) / 1402f, m.currentRadius, 5);
        // The flag starts true in PlayerBinding, is false while swelling settles and turns true
        // again once the radius rests.
        Assert.False(player.Comp.currentCylinderDuplicated);
        AssertCapsuleFollows(player);

        // Twelve settling steps have now removed 0.048 of each vertex's 0.05, so 0.002 is left and
        // the radius is still above rest.
        kit.Frames(11);
        Assert.True(m.currentRadius > m.radius);
        kit.Frame();                                    // the 13th step without contact: 0.26 s
        Assert.Equal(m.radius, m.currentRadius);
        Assert.True(player.Comp.currentCylinderDuplicated);
        Assert.Equal(1.65f, m.currentLength, 4);
        // More frames at rest must not add length again: the gain is granted once per swelling.
        kit.Frames(5);
        Assert.Equal(1.65f, m.currentLength, 4);
        AssertCapsuleFollows(player);
        Assert.Equal(1.65f, m.vertices[25 * V].X - m.vertices[0].X, 3);

        // With the outer length at 1.65, entry 0 is squeezed to half the cross-section and reaches
        // 0.05 further along x, while entry 1 keeps 0.95 and the plain length.
        var inner = player.Comp.innerCylinders;
        Assert.Equal(new Vec3(1.65f + 0.05f, 0.5f, 0.5f), inner[0].duplicate!.Transform.LocalScale, new Vec3Near(1e-4f));
        Assert.Equal(new Vec3(1.65f, 0.95f, 0.95f), inner[1].duplicate!.Transform.LocalScale, new Vec3Near(1e-4f));
    }

    /// <summary>
    /// Five frames on the same spot leave 0.05 in the buffer, not 0.25, because painting sets the
    /// swelling instead of adding to it.
    /// </summary>
    [Fact]
    public void FixedUpdate_StandingStillOnAGate_PaintsTheBottomVertexOfEachRingWithoutAccumulating()
    {
        Gate(Vec3.Zero, wide: true);
        var player = CylinderKit.Player(Vec3.Zero);
        kit.StartLevel(player);
        var m = player.Cylinder;
        kit.Frames(5);
        for (int k = 0; k < m.nLoops; k++)
        {
            for (int j = 0; j < V; j++)
            {
                // Vertex 0 faces -z and the ring closes after 49 steps of about 7.35°, so straight
                // down, at 270°, is step 36.75, which rounds to 37.
                bool bottom = j == 37;
                Assert.Equal(bottom ? Pink : Base, m.colors[k * V + j]);
                Assert.Equal(bottom ? 0.05f : 0f, m.inflateBuffer[k * V + j]);
            }
        }
        // Contact has not ended, so nothing has moved from the buffer to the settled amounts.
        Assert.Equal(0f, m.inflateAmounts.Sum());
    }

    [Fact]
    public void FixedUpdate_HalfCoveredByAGate_PaintsOnlyTheRingsAboveIt()
    {
        // The gate is 0.5 wide: from x −0.51 to −0.01, under rings 0 … 12 (ring k sits at −0.5 + k/25).
        Gate(new Vec3(-0.26f, 0f, 0f));
        var player = CylinderKit.Player(Vec3.Zero);
        kit.StartLevel(player);
        var m = player.Cylinder;
        kit.Frame();
        // The bottom vertex stands for its ring. Ring 12 sits at x −0.02, over the gate, and ring
        // 13 at 0.02, past its edge.
        var painted = Enumerable.Range(0, m.nLoops).Where(k => m.colors[k * V + 37] == Pink);
        Assert.Equal(Enumerable.Range(0, 13), painted);
    }

    /// <summary>
    /// Each contact is one frame, followed by one frame without the gate, so the swelling of a
    /// single vertex can be followed by hand.
    /// </summary>
    [Fact]
    public void FixedUpdate_TwoContactsWithAGap_SwellAgainOnTopOfWhatTheFirstLeft()
    {
        var gate = Gate(Vec3.Zero, wide: true);
        var player = CylinderKit.Player(Vec3.Zero);
        kit.StartLevel(player);
        var m = player.Cylinder;
        int i = 7 * V + 37;
        kit.Frame();
        gate.SetActive(false);
        kit.Frame();
        Assert.Equal(0.05f - 0.004f, m.inflateAmounts[i], 6);
        gate.SetActive(true);
        // No settling happens during contact: the 0.046 left by the first contact waits while the
        // buffer fills anew.
        kit.Frame();
        Assert.Equal(0.05f, m.inflateBuffer[i]);
        gate.SetActive(false);
        kit.Frame();
        // 0.046 plus the new 0.05, less one settling step, gives 0.092.
        Assert.Equal(0.05f - 0.004f + 0.05f - 0.004f, m.inflateAmounts[i], 6);
    }

    [Fact]
    public void FixedUpdate_PaintColliderWithoutAnEntity_PaintsNothingAndIsReportedOnce()
    {
        // The box is on the paint layer but has no SceneObjectEntity, so there is no paint
        // component to read a colour from.
        var stray = new SceneObject("Stray") { Layer = Layers.NameToLayer(PhysicsLayers.Paint) };
        stray.Transform.Position = new Vec3(0f, -0.05f, 0f);
        stray.AddComponent<BoxCollider>().Size = new Vec3(2f, 0.02f, 1f);
        var player = CylinderKit.Player(Vec3.Zero);
        kit.StartLevel(player);
        kit.Frames(3);
        Assert.All(player.Cylinder.colors, c => Assert.Equal(Base, c));
        // Three frames of contact give one error, so the report is not repeated per frame.
        Assert.Equal(1, kit.Context.Log.ErrorCount);
        Assert.True(kit.Context.Log.Contains(LogLevel.Error, "Stray"));
    }

    [Fact]
    public void FixedUpdate_SeatsTheCylinderAndTheRider()
    {
        var player = CylinderKit.Player(Vec3.Zero);
        kit.StartLevel(player);
        player.Cylinder.currentRadius = 0.08f;
        // Puts a total of 0.03 × 1402 on one vertex, so that the mean swelling agrees with the
        // radius of 0.08 set above.
        player.Cylinder.inflateAmounts[0] = 0.08f * 1402 - 0.05f * 1402;
        kit.Frame();
        float r = player.Cylinder.currentRadius;
        // The seat uses the radius from before this frame's settling. Settling takes only 0.004 /
        // 1402, about 2.9e-6, so the tolerance of 1e-6 is needed to tell the two apart.
        Assert.Equal(new Vec3(0f, 0.08f, 0f), player.Cylinder.Transform.LocalPosition, new Vec3Near(1e-6f));
        Assert.Equal(new Vec3(0f, 0.16f, 0f), player.Rider.LocalPosition, new Vec3Near(1e-6f));
        Assert.True(r < 0.08f);
        AssertCapsuleFollows(player);
    }

    [Fact]
    public void Frames_RollingOverAGateNearASaw_AllocateNothingOnceWarm()
    {
        var gate = Gate(Vec3.Zero, wide: true);
        CylinderKit.Instance("templates/saw", new Vec3(0.3f, 0f, 2f));
        var player = CylinderKit.Player(Vec3.Zero);
        kit.StartLevel(player);
        void Roll(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                player.Roll(17f);
                kit.Frame();
            }
        }

        // Warms up the contact path, so that first-use allocations fall outside the measured
        // frames.
        Roll(30);
        Assert.Equal(0, Allocations.Of(() => Roll(200)));
        gate.SetActive(false);
        // The path without contact is different code, so it gets its own warm-up before it is
        // measured.
        Roll(30);
        Assert.Equal(0, Allocations.Of(() => Roll(200)));
        // Proves that painting did take place, as an idle loop would also allocate nothing.
        Assert.Equal(Pink, player.Cylinder.colors[100]);
    }

    [Theory]
    [InlineData("templates/paint_gate_pink", "Pink", "#FF7EB6")]
    [InlineData("templates/paint_gate_mint", "Mint", "#7FE0B5")]
    [InlineData("templates/paint_gate_lemon", "Lemon", "#FFE45C")]
    public void PaintGateTemplates_ShowTheirVariant_AndGiveItsColour(string template, string model, string colour)
    {
        var gate = CylinderKit.Instance(template, Vec3.Zero);
        // The gate's entity and its paint component are read only after the level has started,
        // which needs no player here.
        kit.StartLevel();
        var entity = gate.GetComponent<SceneObjectEntity>()!.entity;
        ref var paint = ref entity.GetComponent<PaintComp>();
        Assert.Equal(Color.TryParseHex(colour, out var c) ? c : default, paint.color);
        var shown = gate.Transform.Find(model)!.SceneObject;
        Assert.Same(shown.GetComponent<Animator>(), paint.animator);
        foreach (var name in new[] { "Pink", "Mint", "Lemon" })
            Assert.Equal(name == model, gate.Transform.Find(name)!.SceneObject.ActiveSelf);
        Assert.Equal(Layers.NameToLayer(PhysicsLayers.Paint), gate.Layer);
        Assert.Equal(0, kit.Context.Log.ErrorCount);
    }

    /// <summary>
    /// The capsule lies along x, and raising its centre by the radius keeps its underside at the
    /// player's own height for whatever radius the cylinder has.
    /// </summary>
    private static void AssertCapsuleFollows(PlayerRig player)
    {
        var m = player.Cylinder;
        Assert.Equal(m.currentRadius, player.Capsule.Radius);
        Assert.Equal(m.currentLength, player.Capsule.Height);
        Assert.Equal(new Vec3(0f, m.currentRadius, 0f), player.Capsule.Center);
    }

    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance cannot be matched by a real hash, so a constant keeps equal
        /// values on equal hashes.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
