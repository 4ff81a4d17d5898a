using System.Text;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

public enum Flavour
{
    Mint,
    Cherry,
    Lemon,
}

[Flags]
public enum Toppings
{
    None = 0,
    Sprinkles = 1,
    Syrup = 2,
}

/// <summary>A nested record class with a list inside.</summary>
public sealed class Stats
{
    public int level;
    public List<Color> colors = new();
    public Vec2 range;
}

public struct Range2
{
    public float min;
    public float max;
}

/// <summary>A value type files cannot hold (like an entity handle): it is skipped, not an error.</summary>
public readonly struct Handle(int id)
{
    public readonly int id = id;
}

/// <summary>A behaviour with a field of every kind the format holds.</summary>
public class KitchenSink : Behaviour
{
    public int count;
    public float speed;
    public double precise;
    public bool flag;
    public string? label;
    public long big;
    public byte small;
    public char letter = 'a';
    public Flavour flavour;
    public Toppings toppings;
    public Vec2 v2;
    public Vec3 v3;
    public Quat rotation = Quat.Identity;
    public Color tint = Color.White;
    public int[] numbers = [];
    public List<string> words = new();
    public Stats? stats;
    public Range2 range;
    public List<Range2> ranges = new();
    public SceneObject? target;
    public Transform? anchor;
    public KitchenSink? partner;
    public List<SceneObject> group = new();
    public Mesh? mesh;
    public Material? material;
    public Handle handle;
    [NonSerialized] public int transient;
    [Authored] private int secret;

    public int Secret
    {
        get => secret;
        set => secret = value;
    }
}

/// <summary>Records the moment of awake: whether its authored data was complete then.</summary>
public class AwakeProbe : Behaviour
{
    public int value;
    public AwakeProbe? other;
    public int valueAtAwake = -1;
    public int otherValueAtAwake = -1;
    public List<string>? journal;

    protected override void Awake()
    {
        valueAtAwake = value;
        otherValueAtAwake = other?.value ?? -1;
        journal?.Add($"{Name}:awake");
    }

    protected override void OnDestroy() => journal?.Add($"{Name}:destroy");
}

/// <summary>A dictionary kept in files as two parallel lists, through the authored-data hooks.</summary>
public sealed class Table : Dictionary<string, int>, IAuthoredCallbacks
{
    public List<string> keys = new();
    public List<int> values = new();

    public void OnBeforeWrite()
    {
        keys.Clear();
        values.Clear();
        foreach (var (k, v) in this)
        {
            keys.Add(k);
            values.Add(v);
        }
    }

    public void OnAfterRead()
    {
        Clear();
        for (int i = 0; i < Math.Min(keys.Count, values.Count); i++)
            this[keys[i]] = values[i];
    }
}

public class TableHolder : Behaviour
{
    public Table table = new();
}

/// <summary>A temporary content folder for one test, deleted afterwards.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "zelvo-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public TempContent Add(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return this;
    }

    public TempContent Add(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>Points the current context's resources at this folder.</summary>
    public TempContent Use()
    {
        Resources.Root = Root;
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
