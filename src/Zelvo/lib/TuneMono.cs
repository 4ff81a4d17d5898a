using System.Reflection;
using Engine;

namespace ZelvoLib;

using Zelvo.Ecs;

/// <summary>
/// Lists the fields of running systems that carry <see cref="TuneAttribute"/>, sorted by type, for an inspector to
/// show and edit while the game runs. Nothing else reads the lists.
/// </summary>
public sealed class TuneMono : ZelvoMono
{
    /// <summary>Name of the scene object <see cref="Tune"/> creates.</summary>
    public const string ObjectName = "--- TUNE ---";

    [NonSerialized] public SystemManager? systemManager;
    [NonSerialized] public List<TunedValue> floatValues = new();
    [NonSerialized] public List<TunedValue> intValues = new();
    [NonSerialized] public List<TunedValue> boolValues = new();

    /// <summary>Creates a scene object named "--- TUNE ---" with a <see cref="TuneMono"/> listing the fields of <paramref name="systemManager"/>'s systems.</summary>
    public static TuneMono Tune(SystemManager systemManager)
    {
        ArgumentNullException.ThrowIfNull(systemManager);
        var tune = new SceneObject(ObjectName).AddComponent<TuneMono>();
        tune.Setup(systemManager);
        return tune;
    }

    /// <summary>
    /// Keeps <paramref name="sysManager"/> and lists, for each of its systems in order, every field (public or not,
    /// declared on the system's class or a base class) marked <see cref="TuneAttribute"/>; fields other than float,
    /// int and bool are skipped.
    /// </summary>
    public void Setup(SystemManager sysManager)
    {
        ArgumentNullException.ThrowIfNull(sysManager);
        systemManager = sysManager;
        floatValues.Clear();
        intValues.Clear();
        boolValues.Clear();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var system in sysManager.systems)
        {
            // Base classes first, so a field keeps its place whatever system derives from it.
            var chain = new List<Type>();
            for (var t = system.GetType(); t is not null && t != typeof(System); t = t.BaseType)
                chain.Add(t);
            for (int c = chain.Count - 1; c >= 0; c--)
            {
                foreach (var field in chain[c].GetFields(flags))
                {
                    if (field.GetCustomAttribute<TuneAttribute>() is null)
                        continue;
                    var list = field.FieldType == typeof(float) ? floatValues
                        : field.FieldType == typeof(int) ? intValues
                        : field.FieldType == typeof(bool) ? boolValues
                        : null;
                    list?.Add(new TunedValue(field, system));
                }
            }
        }
    }
}
