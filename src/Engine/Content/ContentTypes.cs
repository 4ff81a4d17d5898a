using System.Reflection;

namespace Engine.Content;

/// <summary>
/// Finds the component and asset types that content files name, across every loaded assembly that builds on the
/// engine (the engine itself, the framework, the game, test assemblies). A file may give a type's simple name when it
/// is unique among those types, and its full name always (nested types with '+' or '.').
/// </summary>
/// <remarks>
/// The table is built on first use and extended when assemblies load later. It is shared by every context of the
/// process and safe to read from several threads.
/// </remarks>
public static class ContentTypes
{
    private static volatile Table? table;

    static ContentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
    {
        if (References(e.LoadedAssembly, typeof(Component).Assembly))
            table = null;
    };

    /// <summary>
    /// The type named <paramref name="name"/> that derives from <see cref="Component"/> or <see cref="Asset"/>.
    /// Returns null and sets <paramref name="problem"/> when there is none or the simple name is ambiguous.
    /// </summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        var t = Current();
        if (t.ByFullName.TryGetValue(name, out var byFull))
            return byFull;
        if (t.BySimpleName.TryGetValue(name, out var candidates))
        {
            if (candidates.Length == 1)
                return candidates[0];
            problem = $"type name '{name}' is ambiguous; use one of {string.Join(", ", candidates.Select(c => FullName(c)))}";
            return null;
        }
        problem = $"unknown type '{name}'";
        return null;
    }

    /// <summary>The name files use for <paramref name="type"/>: its simple name when unique, else its full name.</summary>
    public static string NameOf(Type type)
    {
        var t = Current();
        return t.BySimpleName.TryGetValue(type.Name, out var c) && c.Length == 1 && c[0] == type ? type.Name : FullName(type);
    }

    private static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    private static Table Current()
    {
        var t = table;
        if (t is not null)
            return t;
        t = Build();
        table = t;
        return t;
    }

    private static Table Build()
    {
        var engine = typeof(Component).Assembly;
        var assemblies = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>(AppDomain.CurrentDomain.GetAssemblies());
        // Loading the references of what is loaded brings in game assemblies that nothing has touched yet
        // (the app references the game, but the game's types may not have been used before content is read).
        while (pending.Count > 0)
        {
            var a = pending.Pop();
            var an = a.GetName();
            if (a.IsDynamic || an.Name is null || IsPlatformAssembly(an.Name) || !seen.Add(an.Name))
                continue;
            if (a == engine || References(a, engine))
                assemblies.Add(a);
            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name is null || seen.Contains(r.Name) || IsPlatformAssembly(r.Name))
                    continue;
                try
                {
                    pending.Push(Assembly.Load(r));
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // A reference that is not shipped cannot hold content types; skip it.
                }
            }
        }

        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var a in assemblies)
        {
            Type?[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var type in types)
            {
                if (type is null || type.IsAbstract || type.IsGenericTypeDefinition || type.ContainsGenericParameters)
                    continue;
                if (!typeof(Component).IsAssignableFrom(type) && !typeof(Asset).IsAssignableFrom(type))
                    continue;
                byFull[FullName(type)] = type;
                if (type.FullName is not null)
                    byFull[type.FullName] = type;
                if (!bySimple.TryGetValue(type.Name, out var list))
                    bySimple[type.Name] = list = new List<Type>(1);
                list.Add(type);
            }
        }
        return new Table(byFull, bySimple.ToDictionary(p => p.Key, p => p.Value.ToArray(), StringComparer.Ordinal));
    }

    private static bool References(Assembly a, Assembly engine)
    {
        var name = engine.GetName().Name;
        foreach (var r in a.GetReferencedAssemblies())
            if (r.Name == name)
                return true;
        return false;
    }

    private static bool IsPlatformAssembly(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name is "mscorlib" or "netstandard" or "WindowsBase";

    private sealed record Table(Dictionary<string, Type> ByFullName, Dictionary<string, Type[]> BySimpleName);
}
