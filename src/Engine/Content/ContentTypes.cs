using System.Reflection;

namespace Engine.Content;

/// <summary>
/// The component and asset types that the content files of one context may name: those of the engine and of every
/// assembly registered with <see cref="RegisterAssembly"/>. Each layer registers its own assembly in one call (the
/// game, the framework, the packages, a test assembly), so what a name means never depends on what else happens to
/// be loaded. A file gives a type's simple name when exactly one registered type has it, and its full name
/// (namespace and nesting with '.' or '+') always.
/// </summary>
/// <remarks>Reached through <see cref="ContentService.Types"/>; like the rest of a context, used from its thread only.</remarks>
public sealed class ContentTypes
{
    private readonly List<Assembly> assemblies = new();
    private readonly Dictionary<string, List<Type>> byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private readonly bool frozen;

    internal ContentTypes()
    {
        Add(typeof(Component).Assembly);
    }

    private ContentTypes(bool frozen)
        : this() => this.frozen = frozen;

    /// <summary>The engine's types only, for files read where no context is current.</summary>
    internal static ContentTypes EngineOnly { get; } = new(frozen: true);

    /// <summary>The registered assemblies, the engine's first, in the order they were registered.</summary>
    public IReadOnlyList<Assembly> Assemblies => assemblies;

    /// <summary>
    /// Lets files name the concrete component and asset types of <paramref name="assembly"/> (public or not).
    /// Registering an assembly again does nothing.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="assembly"/> is a dynamic assembly.</exception>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (frozen)
            throw new InvalidOperationException("The engine's own type table takes no registrations; register with a context's content.");
        if (assembly.IsDynamic)
            throw new ArgumentException($"Assembly '{assembly.GetName().Name}' is dynamic; only assemblies on disk hold content types.", nameof(assembly));
        if (assemblies.Contains(assembly))
            return;
        Add(assembly);
    }

    /// <summary>True when files of this context may name <paramref name="type"/>.</summary>
    public bool IsRegistered(Type type) =>
        type.FullName is not null && byFullName.TryGetValue(type.FullName, out var list) && list.Contains(type);

    /// <summary>
    /// The registered type named <paramref name="name"/> (simple or full name) that derives from
    /// <see cref="Component"/> or <see cref="Asset"/>. Returns null and sets <paramref name="problem"/> when no
    /// registered type has the name, or when several do (the problem then names every candidate and its assembly).
    /// </summary>
    public Type? Find(string name, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        problem = null;
        if (byFullName.TryGetValue(name, out var full))
            return Single(name, full, out problem);
        if (bySimpleName.TryGetValue(name, out var simple))
            return Single(name, simple, out problem);
        problem = $"unknown type '{name}' (files name the types of the registered assemblies: {string.Join(", ", assemblies.Select(a => a.GetName().Name))})";
        return null;
    }

    /// <summary>The name files use for <paramref name="type"/>: its simple name when no other registered type has it, else its full name.</summary>
    /// <exception cref="ArgumentException"><paramref name="type"/> is not registered, so a file could not name it.</exception>
    public string NameOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsRegistered(type))
            throw new ArgumentException($"{FullName(type)} is not a content type of this context; register its assembly ({type.Assembly.GetName().Name}) with the context's content.", nameof(type));
        return bySimpleName.TryGetValue(type.Name, out var c) && c.Count == 1 ? type.Name : FullName(type);
    }

    private static Type? Single(string name, List<Type> candidates, out string? problem)
    {
        problem = null;
        if (candidates.Count == 1)
            return candidates[0];
        problem = $"type name '{name}' is ambiguous: {string.Join(", ", candidates.Select(c => $"{FullName(c)} ({c.Assembly.GetName().Name})"))}; give the full name"
            + (candidates.Select(c => FullName(c)).Distinct().Count() < candidates.Count ? ", or register only one of these assemblies" : "");
        return null;
    }

    private void Add(Assembly assembly)
    {
        assemblies.Add(assembly);
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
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
            Note(byFullName, FullName(type), type);
            if (type.FullName is not null && type.FullName != FullName(type))
                Note(byFullName, type.FullName, type);
            Note(bySimpleName, type.Name, type);
        }
    }

    private static void Note(Dictionary<string, List<Type>> table, string key, Type type)
    {
        if (!table.TryGetValue(key, out var list))
            table[key] = list = new List<Type>(1);
        list.Add(type);
    }

    private static string FullName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');
}
