/*
 * Drives two worlds from one seeded random sequence and judges the packed filter by the plain one.
 * Twins.Step makes one change at rest or calls RunLoop, which plans its changes first and makes
 * them between rows; both go through Apply, which repeats a change in each world. Entities are
 * kept once, as handles of the packed world, and InPacked and InTwin rebind them, so both worlds
 * must hand out the same idx and generationId. Compare runs after each step, so a failure names
 * the step that caused it, and the seed repeats it.
 */
namespace Zelvo.Ecs.Tests;

/// <summary>
/// Random adds, removes and destroys, at rest and inside loops of every form, applied alike to a world with a packed
/// filter and to its twin with the same filter unpacked; after every step both worlds must agree on every entity's
/// components, every filter's members and every value a filter reads.
/// </summary>
public class PackedFilterModelTests
{
    private const int Steps = 2500;
    /// <summary>
    /// At this many live entities NextOp stops choosing Make, and its share of the rolls goes to
    /// Add.
    /// </summary>
    private const int MaxLive = 300;

    [Theory]
    [InlineData(1)]
    [InlineData(22)]
    [InlineData(333)]
    [InlineData(4444)]
    public void RandomChanges_LeaveThePackedWorldEqualToItsTwin(int seed)
    {
        var model = new Twins(seed);
        for (int step = 0; step < Steps; step++)
        {
            model.Step();
            model.Compare(step);
        }

        // Guards against a run that passes by doing little. With a 15% chance per step about 375
        // loops are expected; at least 126 must have run, with more than 250 changes inside them.
        Assert.True(model.LoopsRun > Steps / 20, $"only {model.LoopsRun} loops ran");
        Assert.True(model.HeldBackChanges > Steps / 10, $"only {model.HeldBackChanges} changes were made inside loops");
    }

    private enum Change
    {
        Make,
        Add,
        Remove,
        Destroy,
        RemoveAll,
        Write,
    }

    /// <summary>
    /// Step and RunLoop pick a form by casting random.Next(4), so the values must stay 0 to 3, and
    /// a new form needs that bound raised.
    /// </summary>
    private enum Loop
    {
        RowNumbers,
        Rows,
        Chunks,
        OtherFilter,
    }

    /// <summary>
    /// Type is 0 for Position, 1 for Velocity, 2 for Health and 3 for Frozen. Mask is read only for
    /// Make, with bit n asking for type n.
    /// </summary>
    private readonly record struct Op(Change Change, Entity Target, int Type, float Value, int Mask);

    private sealed class Twins
    {
        private readonly Random random;
        private readonly World packedWorld = new();
        private readonly World twinWorld = new();
        private readonly List<Entity> live = new();

        // Declared first in the packed world, so that the positions it patches are there from the start.
        private readonly Filter<Position> positionsP;
        private readonly PackedFilter<Position, Velocity>.Exclude<Frozen> packed;
        private readonly Filter<Velocity, Health> healthP;
        /// <summary>
        /// Excludes what healthP includes, so adding or removing a Velocity moves an entity with
        /// Health from one to the other.
        /// </summary>
        private readonly Filter<Health>.Exclude<Velocity> stillP;
        private readonly Filter<Position> positionsT;
        private readonly Filter<Position, Velocity>.Exclude<Frozen> twin;
        private readonly Filter<Velocity, Health> healthT;
        private readonly Filter<Health>.Exclude<Velocity> stillT;

        public Twins(int seed)
        {
            random = new Random(seed);
            positionsP = packedWorld.GetFilter<Filter<Position>>();
            packed = packedWorld.GetFilter<PackedFilter<Position, Velocity>.Exclude<Frozen>>();
            healthP = packedWorld.GetFilter<Filter<Velocity, Health>>();
            stillP = packedWorld.GetFilter<Filter<Health>.Exclude<Velocity>>();
            positionsT = twinWorld.GetFilter<Filter<Position>>();
            twin = twinWorld.GetFilter<Filter<Position, Velocity>.Exclude<Frozen>>();
            healthT = twinWorld.GetFilter<Filter<Velocity, Health>>();
            stillT = twinWorld.GetFilter<Filter<Health>.Exclude<Velocity>>();
        }

        public int LoopsRun { get; private set; }

        public int HeldBackChanges { get; private set; }

        public void Step()
        {
            // Dead entities are dropped at the start of the next step, not when they die, so
            // Compare still sees them once and checks that both worlds agree they are gone.
            live.RemoveAll(e => !InPacked(e).IsAlive());
            if (random.NextDouble() < 0.15)
            {
                RunLoop((Loop)random.Next(4), outer: null);
            }
            else
            {
                Apply(NextOp(creating: true));
            }
        }

        public void Compare(int step)
        {
            string at = $"step {step}";
            // Both worlds must reuse and add entity slots alike, or handles could not be carried
            // from one to the other.
            Assert.Equal(twinWorld.EntitySlotCount, packedWorld.EntitySlotCount);
            foreach (Entity e in live)
            {
                Entity p = InPacked(e);
                Entity t = InTwin(e);
                Assert.Equal(t.IsAlive(), p.IsAlive());
                if (!t.IsAlive())
                {
                    continue;
                }

                Assert.True(Describe(t) == Describe(p), $"{at}: {e} is {Describe(p)} with the packed filter, {Describe(t)} without");
            }

            Assert.True(packed.FindInconsistency() is null, $"{at}: {packed.FindInconsistency()}");
            // Filters are compared as sets, because the packed filter may keep its rows in another
            // order than its twin.
            SameMembers(at, twin, packed);
            SameMembers(at, positionsT, positionsP);
            SameMembers(at, healthT, healthP);
            SameMembers(at, stillT, stillP);
            // Reads each packed row by number and through its entity; the two differ if a
            // component was moved without its row.
            for (int i = 0; i < packed.NumberOfEntities; i++)
            {
                Entity e = packed.GetEntity(i);
                Assert.Equal(e.GetComponent<Position>(), packed.Get1(i));
                Assert.Equal(e.GetComponent<Velocity>(), packed.Get2(i));
            }

            // This plain filter shares its pool with the packed one. When packing moves a
            // component, the position cached here must be patched, or Get1 reads another entity's
            // data.
            foreach (int i in positionsP)
            {
                Assert.Equal(positionsP.GetEntity(i).GetComponent<Position>(), positionsP.Get1(i));
            }

            foreach (int i in healthP)
            {
                Entity e = healthP.GetEntity(i);
                Assert.Equal(e.GetComponent<Velocity>(), healthP.Get1(i));
                Assert.Equal(e.GetComponent<Health>(), healthP.Get2(i));
            }
        }

        private static void SameMembers(string at, Filter expected, Filter actual)
        {
            var want = Enumerable.Range(0, expected.NumberOfEntities).Select(expected.GetEntity).ToHashSet();
            var got = Enumerable.Range(0, actual.NumberOfEntities).Select(actual.GetEntity).ToHashSet();
            Assert.True(want.SetEquals(got), $"{at}: {actual} holds {got.Count} entities, its twin {want.Count}");
            // The sets above hide duplicates: rows a, b, b make the same set as a, b, and only the
            // row count tells them apart.
            Assert.Equal(want.Count, actual.NumberOfEntities);
        }

        /// <summary>
        /// Puts the components into text, so that a mismatch can be read from the failure message.
        /// The presence of a type counts as well as its values.
        /// </summary>
        private static string Describe(Entity e)
        {
            var parts = new List<string>();
            if (e.HasComponent<Position>())
            {
                parts.Add($"P({e.GetComponent<Position>().x},{e.GetComponent<Position>().y})");
            }

            if (e.HasComponent<Velocity>())
            {
                parts.Add($"V({e.GetComponent<Velocity>().x})");
            }

            if (e.HasComponent<Health>())
            {
                parts.Add($"H({e.GetComponent<Health>().value})");
            }

            if (e.HasComponent<Frozen>())
            {
                parts.Add($"F({e.GetComponent<Frozen>().since})");
            }

            return string.Join(' ', parts);
        }

        private Entity InPacked(Entity e) => new(e.idx, e.generationId, packedWorld);

        private Entity InTwin(Entity e) => new(e.idx, e.generationId, twinWorld);

        private Op NextOp(bool creating)
        {
            float value = random.Next(1, 1000);
            int type = random.Next(4);
            // With nothing alive the target is Entity.Null, which Apply ignores.
            Entity target = live.Count == 0 ? Entity.Null : live[random.Next(live.Count)];
            double roll = random.NextDouble();
            if (!creating)
            {
                // Inside a chunk loop nothing may make components (the spans would be left behind by a growing pool).
                return roll switch
                {
                    < 0.4 => new Op(Change.Remove, target, type, value, 0),
                    < 0.6 => new Op(Change.Destroy, target, type, value, 0),
                    < 0.7 => new Op(Change.RemoveAll, target, type, value, 0),
                    _ => new Op(Change.Write, target, type, value, 0),
                };
            }

            // A roll under 0.25 makes an entity only below the limit; otherwise it falls through
            // to Add.
            if (live.Count < MaxLive && roll < 0.25)
            {
                // Masks run from 0 to 15, covering each subset of the four types. 5 is binary
                // 0101, Position and Health; 0 makes an entity without components.
                return new Op(Change.Make, Entity.Null, type, value, random.Next(16));
            }

            // Below the limit the shares are 25% Make, 25% Add, 20% Remove, 10% Destroy, 5%
            // RemoveAll and 15% Write. At the limit Add has 50%.
            return roll switch
            {
                < 0.5 => new Op(Change.Add, target, type, value, 0),
                < 0.7 => new Op(Change.Remove, target, type, value, 0),
                < 0.8 => new Op(Change.Destroy, target, type, value, 0),
                < 0.85 => new Op(Change.RemoveAll, target, type, value, 0),
                _ => new Op(Change.Write, target, type, value, 0),
            };
        }

        private void Apply(Op op)
        {
            if (op.Change == Change.Make)
            {
                Entity p = packedWorld.NewEntity();
                Entity t = twinWorld.NewEntity();
                // Equal although their worlds differ: this is the agreement on idx and
                // generationId that InPacked and InTwin rest on.
                Assert.Equal(t, p);
                for (int type = 0; type < 4; type++)
                {
                    if ((op.Mask & (1 << type)) != 0)
                    {
                        // Adding the type number gives each component its own value: from 10 come
                        // 10, 11, 12 and 13, so a mix-up between pools shows.
                        Add(p, type, op.Value + type);
                        Add(t, type, op.Value + type);
                    }
                }

                live.Add(p);
                return;
            }

            Entity inPacked = InPacked(op.Target);
            Entity inTwin = InTwin(op.Target);
            // A loop plans its changes before it starts, so an earlier one may have destroyed this
            // target; the change is then dropped in both worlds.
            if (op.Target.IsNull() || !inPacked.IsAlive())
            {
                return;
            }

            foreach (Entity x in new[] { inPacked, inTwin })
            {
                switch (op.Change)
                {
                    case Change.Add:
                        Add(x, op.Type, op.Value);
                        break;
                    case Change.Remove:
                        Remove(x, op.Type);
                        break;
                    case Change.Destroy:
                        x.Destroy();
                        break;
                    case Change.RemoveAll:
                        x.RemoveAllComponents();
                        break;
                    case Change.Write:
                        Write(x, op.Type, op.Value);
                        break;
                }
            }
        }

        /// <summary>
        /// The entity may already have the type; the value is then written over. Values are whole
        /// numbers, so the casts to int lose nothing.
        /// </summary>
        private static void Add(Entity e, int type, float value)
        {
            switch (type)
            {
                case 0:
                    e.AddComponent<Position>().x = value;
                    break;
                case 1:
                    e.AddComponent<Velocity>().x = value;
                    break;
                case 2:
                    e.AddComponent<Health>().value = (int)value;
                    break;
                default:
                    e.AddComponent<Frozen>().since = (int)value;
                    break;
            }
        }

        /// <summary>
        /// The type may be absent, and the call is made all the same, so removing nothing is tried
        /// too.
        /// </summary>
        private static void Remove(Entity e, int type)
        {
            switch (type)
            {
                case 0:
                    e.RemoveComponent<Position>();
                    break;
                case 1:
                    e.RemoveComponent<Velocity>();
                    break;
                case 2:
                    e.RemoveComponent<Health>();
                    break;
                default:
                    e.RemoveComponent<Frozen>();
                    break;
            }
        }

        private static void Write(Entity e, int type, float value)
        {
            // Writes y where Add writes x, and only if the component is there. Type 3 writes
            // nothing.
            if (type == 0 && e.HasComponent<Position>())
            {
                e.GetComponent<Position>().y = value;
            }
            else if (type == 1 && e.HasComponent<Velocity>())
            {
                e.GetComponent<Velocity>().y = value;
            }
            else if (type == 2 && e.HasComponent<Health>())
            {
                e.GetComponent<Health>().value = (int)value;
            }
        }

        // One loop in both worlds: the same changes at the same steps, and an update of every row whose entity no
        // change of this loop touches (rows may come in another order in the two worlds). A nested loop only
        // updates, skipping what the outer loop touches.
        private void RunLoop(Loop form, HashSet<int>? outer)
        {
            LoopsRun++;
            // Taken from the twin before the loop opens, and checked against the steps made at the
            // end.
            int count = form == Loop.OtherFilter ? positionsT.NumberOfEntities : twin.NumberOfEntities;
            bool creating = form != Loop.Chunks;
            // Keeps one place when there are no rows; a change planned there is never made, as
            // AfterRow is not called.
            var ops = new Op?[Math.Max(count, 1)];
            HashSet<int> touched = outer ?? new HashSet<int>();
            // Changes are planned before the first row, so touched is complete when updates begin.
            // Rows may come in different orders: setting x to 5 after the update gives 5, before
            // it 5 plus the velocity, so changed entities must not be updated at all. A nested
            // loop plans nothing.
            for (int k = 0; outer is null && k < ops.Length; k++)
            {
                if (random.NextDouble() < 0.3)
                {
                    Op op = NextOp(creating);
                    ops[k] = op;
                    touched.Add(op.Target.idx);
                }
            }

            // Inside a loop over another filter the packed filter holds back more than its twin (its pools are
            // pinned), so the two differ in rows until that loop ends: nest only inside the packed filter's loops.
            bool nestHere = outer is null && creating && form != Loop.OtherFilter && random.NextDouble() < 0.2;
            int nestAt = random.Next(ops.Length);
            Loop nestedForm = (Loop)random.Next(4);

            void AfterRow(int k)
            {
                if (ops[k] is Op op)
                {
                    // Counts each planned change as its row is reached, including one that Apply
                    // then drops.
                    HeldBackChanges++;
                    Apply(op);
                }

                if (nestHere && k == nestAt)
                {
                    // Passing touched marks the inner call as nested, so it plans no changes and
                    // opens no third loop.
                    RunLoop(nestedForm, touched);
                }
            }

            // The twin's loop is open for as long as the packed world's, and steps with it.
            Filter<Position> twinOther = positionsT;
            // Stepped by hand because a foreach cannot advance together with another loop. While
            // it is open the twin holds back its changes as the packed world does.
            Filter.Enumerator twinRows = form == Loop.OtherFilter ? positionsT.GetEnumerator() : twin.GetEnumerator();
            int step = 0;
            try
            {
                void TwinRow()
                {
                    // Fails here if the twin has fewer rows than the packed loop; the check after
                    // the switch catches the opposite case.
                    Assert.True(twinRows.MoveNext());
                    int i = twinRows.Current;
                    if (form == Loop.OtherFilter)
                    {
                        if (!touched.Contains(twinOther.GetEntity(i).idx))
                        {
                            twinOther.Get1(i).y += 1;
                        }
                    }
                    else if (!touched.Contains(twin.GetEntity(i).idx))
                    {
                        // The same update as in the packed loops, but perhaps for another entity
                        // at this step. Only after the last row have both worlds updated the same
                        // ones.
                        twin.Get1(i).x += twin.Get2(i).x;
                    }
                }

                switch (form)
                {
                    case Loop.OtherFilter:
                        foreach (int i in positionsP)
                        {
                            if (!touched.Contains(positionsP.GetEntity(i).idx))
                            {
                                ref Position p = ref positionsP.Get1(i);
                                p.y += 1;
                            }

                            // The twin moves to its row before the change is made, so both loops
                            // are equally far along when AfterRow runs.
                            TwinRow();
                            AfterRow(step++);
                        }

                        break;
                    case Loop.RowNumbers:
                        foreach (int i in packed)
                        {
                            if (!touched.Contains(packed.GetEntity(i).idx))
                            {
                                packed.Get1(i).x += packed.Get2(i).x;
                            }

                            TwinRow();
                            AfterRow(step++);
                        }

                        break;
                    case Loop.Rows:
                        foreach (var row in packed.Rows)
                        {
                            if (!touched.Contains(row.Entity.idx))
                            {
                                row.Get1().x += row.Get2().x;
                            }

                            TwinRow();
                            AfterRow(step++);
                        }

                        break;
                    default:
                        foreach (var chunk in packed.Chunks)
                        {
                            Span<Position> p = chunk.Span1;
                            Span<Velocity> v = chunk.Span2;
                            ReadOnlySpan<Entity> entities = chunk.Entities;
                            // The whole chunk is updated before any change is made, so the spans
                            // are not used after a removal or a destroy.
                            for (int j = 0; j < p.Length; j++)
                            {
                                if (!touched.Contains(entities[j].idx))
                                {
                                    p[j].x += v[j].x;
                                }
                            }

                            // The twin catches up row by row, and each row gets its planned
                            // change, so step counts rows here as in the other forms.
                            for (int j = 0; j < chunk.Length; j++)
                            {
                                TwinRow();
                                AfterRow(step++);
                            }
                        }

                        break;
                }

                Assert.False(twinRows.MoveNext());
            }
            finally
            {
                // Does what a foreach would: it ends the twin's iteration and lets its queued
                // changes apply, even when an assertion has failed. The packed loop has ended by
                // then, so both worlds are at rest for Compare.
                twinRows.Dispose();
            }

            Assert.Equal(count, step);
        }
    }
}
