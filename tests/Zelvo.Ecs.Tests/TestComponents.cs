namespace Zelvo.Ecs.Tests;

// Small component types shared by the tests. Types used only to observe pool indices live in the tests that need them.

public struct Position
{
    public float x;
    public float y;
}

public struct Velocity
{
    public float x;
    public float y;
}

public struct Health
{
    public int value;
}

public struct Frozen
{
    public int since;
}

public struct Marker : IComponentIgnoreData
{
    public int shared;
}

/// <summary>Reset hook keeps the owned list (emptied) and counts how often the slot was reset.</summary>
public struct Inventory : IComponentCustomReset<Inventory>, IComponentCustomCreate<Inventory>
{
    public List<int> items;
    public int resets;
    public int creates;
    public int value;

    public static void CustomReset(ref Inventory comp)
    {
        comp.items.Clear();
        comp.resets++;
        comp.value = -1;
    }

    public static void CustomCreate(ref Inventory comp)
    {
        comp.items = new List<int>();
        comp.creates++;
    }
}

/// <summary>Reset hook records its value in <see cref="HookLog"/>, so tests can see the order of resets.</summary>
public struct Logged : IComponentCustomReset<Logged>
{
    public int value;

    public static void CustomReset(ref Logged comp)
    {
        HookLog.Entries.Add(comp.value);
        comp = default;
    }
}

/// <summary>The <see cref="Logged.value"/> of every slot reset, in the order the hooks ran, per test thread.</summary>
public static class HookLog
{
    [ThreadStatic]
    private static List<int>? entries;

    public static List<int> Entries => entries ??= new List<int>();
}
