/*
 * Checks the library's small containers and value types: the ZelBucket random bag,
 * SimpleStateMachine, the integer vector Vector2i and the list extensions. The bucket tests run
 * inside a LibTestContext with a fixed seed, while the others need no engine. Several checks look
 * into public state such as pickList and actions, so that they catch wrong bookkeeping as well as
 * wrong results.
 */
using ZelvoLib;

namespace Zelvo.Tests.Lib.Core;

public class ContainerTests
{
    [Fact]
    public void ZelBucket_EveryCycleHandsOutEachElementItsNumberOfTimes()
    {
        using var engine = new LibTestContext(seed: 99);
        var bag = new ZelBucket<string>();
        bag.Add("A", 2);
        bag.Add("B", 1);
        bag.Add("C", 0); // ignored
        Assert.Equal(2, bag.list.Count);
        // One cycle is 2 + 1 = 3 draws. The bag must refill itself after each, and the counts hold
        // whatever order the random draws come in.
        for (int cycle = 0; cycle < 20; cycle++)
        {
            var drawn = new[] { bag.PickRandom(), bag.PickRandom(), bag.PickRandom() };
            Assert.Equal(2, drawn.Count(d => d == "A"));
            Assert.Equal(1, drawn.Count(d => d == "B"));
        }
        // The counts it was added with are untouched by drawing.
        Assert.Equal([2, 1], bag.list.Select(e => e.number));
    }

    [Fact]
    public void ZelBucket_PeekBuffersTheNextDraw()
    {
        using var engine = new LibTestContext(seed: 5);
        var bag = new ZelBucket<int>();
        bag.Add(1, 1);
        bag.Add(2, 1);
        bag.Add(3, 1);
        // Peek draws an element and keeps it in a buffer, so three distinct entries leave two in
        // pickList, and the next PickRandom returns the buffered one.
        int peeked = bag.Peek();
        Assert.Equal(peeked, bag.Peek());
        Assert.Equal(2, bag.pickList.Count); // drawn once, not twice
        Assert.Equal(peeked, bag.PickRandom());
        Assert.Equal(2, bag.pickList.Count); // taken from the buffer without drawing
        // The other two complete the cycle.
        Assert.Equal(new[] { 1, 2, 3 }.Except([peeked]).Order(), new[] { bag.PickRandom(), bag.PickRandom() }.Order());
    }

    [Fact]
    public void ZelBucket_ResetRefillsButKeepsAPeekedValue_AndEmptyIsAnError()
    {
        using var engine = new LibTestContext();
        var bag = new ZelBucket<char>();
        Assert.Throws<InvalidOperationException>(() => bag.PickRandom());
        bag.Add('x', 3);
        Assert.Equal('x', bag.Peek());
        // Reset refills pickList to the full count but leaves the buffer alone. The peeked x is
        // therefore an extra one: after it is handed out, pickList still holds 3.
        bag.Reset();
        Assert.Equal(3, bag.pickList.Single().number);
        Assert.False(bag.bufferEmpty);
        Assert.Equal('x', bag.PickRandom());
        Assert.Equal(3, bag.pickList.Single().number);
    }

    private enum Door
    {
        Closed,
        Open,
        Locked,
    }

    [Fact]
    public void StateMachine_TakesTransitions_CallingBackBeforeTheMove()
    {
        var m = new SimpleStateMachine<Door, string>();
        m.AddState(Door.Closed);
        m.AddState(Door.Open);
        m.AddState(Door.Locked);
        var seen = new List<string>();
        // The callback records currentState while it runs, which is how the test sees that it is
        // called before the state changes.
        m.AddTransition(Door.Closed, Door.Open, "open", (from, to) => seen.Add($"{from}->{to} in {m.currentState}"));
        m.AddTransition(Door.Open, Door.Closed, "close", null);
        m.AddTransition(Door.Closed, Door.Locked, "lock", null);

        // No start state was chosen; the machine begins in Closed, which is the enum's zero value
        // and also the first state added.
        Assert.Equal(Door.Closed, m.currentState);
        // Closed has no transition for this action. That is an ordinary false with the state kept,
        // not an exception.
        Assert.False(m.Action("close"));
        Assert.Equal(Door.Closed, m.currentState);
        Assert.True(m.Action("open"));
        Assert.Equal(Door.Open, m.currentState);
        Assert.Equal(["Closed->Open in Closed"], seen);
        Assert.True(m.Action("close"));
        Assert.True(m.Action("lock"));
        // Only Closed has an "open" transition, and the machine is now in Locked.
        Assert.False(m.Action("open"));
    }

    [Fact]
    public void StateMachine_FromAnyState_SkipsTheTargetItself()
    {
        var m = new SimpleStateMachine<Door, int>();
        m.AddState(Door.Closed);
        m.AddState(Door.Open);
        m.AddState(Door.Locked);
        m.AddTransitionFromAnyState(Door.Locked, 9, null);
        Assert.True(m.states[Door.Closed].actions.ContainsKey(9));
        Assert.True(m.states[Door.Open].actions.ContainsKey(9));
        Assert.False(m.states[Door.Locked].actions.ContainsKey(9));
        Assert.True(m.Action(9));
        // The first call moved the machine to Locked, which was left out as the target and so has
        // no action 9 to take.
        Assert.False(m.Action(9));
    }

    [Fact]
    public void StateMachine_Misuse_IsReported()
    {
        var m = new SimpleStateMachine<Door, int>();
        Assert.Throws<InvalidOperationException>(() => m.Action(1)); // the start state was never added
        m.AddState(Door.Closed);
        Assert.Throws<ArgumentException>(() => m.AddState(Door.Closed));
        // Open has not been added yet, and a transition needs a known source state.
        Assert.Throws<ArgumentException>(() => m.AddTransition(Door.Open, Door.Closed, 1, null));
        m.AddState(Door.Open);
        m.AddTransition(Door.Closed, Door.Open, 1, null);
        // Action 1 is already bound in Closed. A state takes an action only once, even if the
        // target differs.
        Assert.Throws<ArgumentException>(() => m.AddTransition(Door.Closed, Door.Closed, 1, null));
        // A clash leaves every state as it was.
        Assert.Throws<ArgumentException>(() => m.AddTransitionFromAnyState(Door.Open, 1, null));
        // Here the target was never added, which is refused as well.
        Assert.Throws<ArgumentException>(() => m.AddTransitionFromAnyState(Door.Locked, 1, null));
        // Open would have received action 1 from the second call had it not been refused first;
        // the first call skips Open as its own target.
        Assert.Empty(m.states[Door.Open].actions);
    }

    /// <summary>
    /// The product is cut towards zero, not rounded or floored: 3 * 0.5 = 1.5 gives 1, -1 * 0.5 =
    /// -0.5 gives 0, and 7 * 1.5 = 10.5 gives 10.
    /// </summary>
    [Theory]
    [InlineData(3, -1, 0.5f, 1, 0)]
    [InlineData(-3, 1, 0.5f, -1, 0)]
    [InlineData(7, 7, 1.5f, 10, 10)]
    public void Vector2i_ScalesInFloatAndTruncates(int x, int y, float k, int ex, int ey) =>
        Assert.Equal(new Vector2i(ex, ey), new Vector2i(x, y) * k);

    [Fact]
    public void Vector2i_Arithmetic_Equality_Text()
    {
        var a = new Vector2i(3, -1);
        // Division truncates the same way: -3 / 2 = -1.5 becomes -1 and 1 / 2 = 0.5 becomes 0.
        Assert.Equal(new Vector2i(-1, 0), new Vector2i(-3, 1) / 2f);
        Assert.Equal(new Vector2i(4, -1), a + Vector2i.Right);
        Assert.Equal(new Vector2i(3, -2), a - Vector2i.Up);
        Assert.Equal(new Vector2i(6, -2), a * 2);
        Assert.Equal(new Vector2i(6, -2), 2 * a);
        Assert.Equal("(3,-1)", a.ToString());
        Assert.Equal(5f, new Vector2i(3, 4).Magnitude());
        Assert.Equal(new Vec2(3, -1), (Vec2)a);
        // Fixes the exact hash formula, x * 397 combined with y by exclusive or.
        Assert.Equal((3 * 397) ^ -1, a.GetHashCode());
        Assert.True(a == new Vector2i(3, -1));
        // A Vec2 with the same numbers is not equal, even though Vector2i converts to Vec2. The
        // cast makes the call go to the object overload.
        Assert.False(a.Equals((object)new Vec2(3, -1)));
        Assert.Equal(new Vector2i(0, 1), Vector2i.Up);
        Assert.Equal(new Vector2i(0, -1), Vector2i.Down);
        Assert.Equal(new Vector2i(-1, 0), Vector2i.Left);
        Assert.Equal(default, Vector2i.Zero);
    }

    /// <summary>
    /// t is limited to 0 to 1 first, so 2 acts as 1 and -1 as 0. Truncation then works towards zero
    /// on both axes, giving 1 and -1 in the last row.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5, -5)]
    [InlineData(2f, 10, -10)]
    [InlineData(-1f, 0, 0)]
    [InlineData(0.19f, 1, -1)] // 1.9 truncates to 1
    public void Vector2i_LerpClampsAndTruncates(float t, int ex, int ey) =>
        Assert.Equal(new Vector2i(ex, ey), Vector2i.Lerp(Vector2i.Zero, new Vector2i(10, -10), t));

    [Fact]
    public void ListExtensions_CopyLastRemoveLast()
    {
        List<int> list = [1, 2, 3];
        var copy = list.ZelCopy();
        // Adding to the copy must leave the source alone, so the two cannot share storage.
        copy.Add(4);
        Assert.Equal([1, 2, 3], list);
        Assert.Equal(3, list.ZelLast());
        list.ZelRemoveLast();
        Assert.Equal([1, 2], list);
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().ZelLast());
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().ZelRemoveLast());
    }
}
