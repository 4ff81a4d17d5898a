using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// The content of one context: the content folder, and the cache of what was loaded from it by resource name
/// (templates, data assets, meshes, textures, fonts, sounds, checked scene files). Every load of a name returns the
/// same instance for the life of the context. Reach it through <see cref="Resources"/> or <see cref="Of"/>.
/// </summary>
public sealed class ContentService : IResourceResolver, IDisposable
{
    /// <summary>
    /// The largest content file read, in bytes (the largest level is well under a megabyte, a font or sound a few).
    /// Anything larger is refused with its size rather than read into memory.
    /// </summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];
    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3", ".flac"];

    private readonly EngineContext context;
    private readonly Dictionary<(string Name, Category Kind), object> cache = new();
    private readonly Dictionary<object, string> names = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> loadingTemplates = new(StringComparer.Ordinal);
    private readonly HashSet<string> readingFiles = new(StringComparer.Ordinal);
    private string? root;
    private Scene? templateScene;
    private SceneObject? templateHolder;

    private ContentService(EngineContext context) => this.context = context;

    private enum Category
    {
        Template,
        JsonAsset,
        Texture,
        Sprite,
        Font,
        Sound,
        File,
    }

    private readonly List<SceneRule> sceneRules = [Physics.ColliderBounds.Check];
    private readonly List<FolderRule> folderRules = new();

    /// <summary>The component and asset types this context's files may name.</summary>
    public ContentTypes Types { get; } = new();

    /// <summary>
    /// Lets this context's files name the component and asset types of <paramref name="assembly"/>; each layer of an
    /// application registers its own assembly once (registering again does nothing).
    /// </summary>
    public void RegisterAssembly(System.Reflection.Assembly assembly) => Types.RegisterAssembly(assembly);

    /// <summary>
    /// Adds a rule that every scene and template file of this context must pass once built, before any object of it
    /// comes alive: when loaded (a scene that breaks it is not loaded, a template not made) and in the content check.
    /// The engine's own rule (a moving collider of a sensible size, named layers) always runs first.
    /// </summary>
    public void AddSceneRule(SceneRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        if (!sceneRules.Contains(rule))
            sceneRules.Add(rule);
    }

    /// <summary>Takes a rule added with <see cref="AddSceneRule"/> away again; removing one that is not there does nothing.</summary>
    public void RemoveSceneRule(SceneRule rule) => sceneRules.Remove(rule);

    /// <summary>Adds a rule over the whole content folder that the content check runs after checking every file.</summary>
    public void AddFolderRule(FolderRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        if (!folderRules.Contains(rule))
            folderRules.Add(rule);
    }

    /// <summary>Runs the scene rules over the built, still inactive objects of <paramref name="file"/>; the problems found.</summary>
    internal IReadOnlyList<ContentError> CheckBuilt(ContentFile file, IReadOnlyList<SceneObject> roots)
    {
        var check = new SceneCheck(file, roots);
        foreach (var rule in sceneRules)
            rule(check);
        return check.Problems;
    }

    /// <summary>Runs the folder rules (for the content check).</summary>
    internal void CheckFolder(List<ContentError> problems)
    {
        foreach (var rule in folderRules)
            rule(this, problems);
    }

    /// <summary>The content service of <paramref name="context"/>, created on first use.</summary>
    public static ContentService Of(EngineContext context) => context.GetService(static c => new ContentService(c));

    internal static IResourceResolver? CurrentResolver() => EngineContext.CurrentOrNull is { IsDisposed: false } c ? Of(c) : null;

    /// <summary>
    /// Full path of the content folder. Unless set, <see cref="EngineOptions.ContentRoot"/>, else a "content" folder
    /// next to the application, else "content" under the working folder. Setting it forgets what was cached and
    /// reads the project's layer names anew.
    /// </summary>
    public string Root
    {
        get => root ??= context.Options.ContentRoot is { Length: > 0 } given
            ? Path.TrimEndingDirectorySeparator(Path.GetFullPath(given))
            : DefaultRoot();
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(value));
            cache.Clear();
            names.Clear();
            context.Layers.Reload();
        }
    }

    /// <summary>The content folder an application uses when none is given: next to its binary, else under the working folder.</summary>
    public static string DefaultRoot()
    {
        var besideApp = Path.Combine(AppContext.BaseDirectory, "content");
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(Directory.Exists(besideApp) ? besideApp : "content"));
    }

    /// <summary>
    /// Loads resource <paramref name="name"/> as <paramref name="type"/>: a template (<see cref="SceneObject"/>, or a
    /// component type for that component on the template's root), a data asset or material, a procedural mesh, a
    /// texture, sprite, font or sound. Returns null and the reason when it cannot.
    /// </summary>
    public object? Load(string name, Type type, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(type);
        problem = ResourcePath.Problem(name);
        if (problem is not null)
            return null;
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type))
        {
            var template = LoadTemplate(name, out problem);
            if (template is null || type == typeof(SceneObject))
                return template;
            var component = typeof(Transform).IsAssignableFrom(type)
                ? (type.IsInstanceOfType(template.Transform) ? template.Transform : null)
                : template.GetComponent(type);
            if (component is null)
                problem = $"template '{name}' has no {type.Name} on its root object";
            return component;
        }
        if (typeof(Asset).IsAssignableFrom(type))
            return LoadAsset(name, type, out problem);
        if (type == typeof(ContentFile))
            return LoadFile(name, null, out problem);
        problem = $"{type.Name} is not a kind of resource; load a template, a component of one, or an asset";
        return null;
    }

    /// <summary>Loads resource <paramref name="name"/> as <typeparamref name="T"/>; logs an error and returns null when it cannot.</summary>
    public T? Load<T>(string name) where T : class
    {
        var result = Load(name, typeof(T), out var problem);
        if (result is null)
            Log.Error($"Resources: cannot load {typeof(T).Name} '{name}': {problem}");
        return result as T;
    }

    /// <summary>Whether anything was loaded under the resource name <paramref name="name"/> in this context (and is still cached).</summary>
    public bool IsCached(string name)
    {
        foreach (var key in cache.Keys)
        {
            if (key.Name == name)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Forgets everything loaded under <paramref name="name"/> and everything built from content files (checked
    /// files, templates, data assets, materials and meshes described in files), which may have been built from it: the
    /// next load of each reads its file anew. Objects already made from them stay as they are, and so do the templates
    /// they may still refer to (they are kept, not destroyed). Textures, fonts and sounds of other names stay cached.
    /// </summary>
    public void Forget(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var gone = new List<(string Name, Category Kind)>();
        foreach (var key in cache.Keys)
        {
            if (key.Name == name || key.Kind is Category.File or Category.Template or Category.JsonAsset)
                gone.Add(key);
        }
        foreach (var key in gone)
        {
            names.Remove(cache[key]);
            cache.Remove(key);
        }
    }

    /// <summary>The file extensions of resources, each with its dot: ".json" and those of images, fonts and sounds.</summary>
    public static IReadOnlyList<string> ResourceExtensions { get; } = [".json", .. ImageExtensions, .. FontExtensions, .. SoundExtensions];

    /// <summary>The resource name <paramref name="resource"/> was loaded under in this context, or null.</summary>
    public string? NameOf(object resource) => names.TryGetValue(resource, out var n) ? n : null;

    /// <summary>
    /// Reads and checks the content file <paramref name="name"/> (cached), which must be of kind
    /// <paramref name="expected"/> when given. Returns null and the reason when it cannot.
    /// </summary>
    public ContentFile? LoadFile(string name, ContentKind? expected, out string? problem) =>
        LoadFile(name, expected, out problem, out _);

    /// <summary>As <see cref="LoadFile(string, ContentKind?, out string?)"/>, with every problem of a malformed file.</summary>
    public ContentFile? LoadFile(string name, ContentKind? expected, out string? problem, out IReadOnlyList<ContentError> errors)
    {
        errors = [];
        if (cache.TryGetValue((name, Category.File), out var cached))
            return CheckKind((ContentFile)cached, expected, out problem);
        var path = FindFile(name, [".json"], out problem);
        if (path is null)
            return null;
        if (RegularFile.TryReadAllBytes(path, MaxFileBytes, out var notRead) is not { } bytes)
        {
            problem = $"'{name}' {notRead}";
            return null;
        }
        var list = new List<ContentError>();
        if (!readingFiles.Add(name))
        {
            problem = $"'{name}' refers to itself (directly or through other files)";
            return null;
        }
        ContentFile? file;
        try
        {
            file = ContentReader.Read(name, bytes, this, list);
        }
        finally
        {
            readingFiles.Remove(name);
        }
        if (file is null)
        {
            errors = list;
            problem = list.Count == 1 ? list[0].ToString() : $"{list.Count} problems: " + string.Join("; ", list);
            return null;
        }
        cache[(name, Category.File)] = file;
        return CheckKind(file, expected, out problem);
    }

    private static ContentFile? CheckKind(ContentFile file, ContentKind? expected, out string? problem)
    {
        problem = null;
        if (expected is null || file.Kind == expected)
            return file;
        problem = $"'{file.Name}' is a {file.Kind.ToString().ToLowerInvariant()}, not a {expected.Value.ToString().ToLowerInvariant()}";
        return null;
    }

    SceneObject? IResourceResolver.LoadTemplate(string name, out string? problem) => LoadTemplate(name, out problem);

    Asset? IResourceResolver.LoadAsset(string name, Type type, out string? problem) => LoadAsset(name, type, out problem);

    private SceneObject? LoadTemplate(string name, out string? problem) => LoadTemplate(name, out problem, out _);

    /// <summary>As <see cref="Load"/> for a template, with every problem its file or its rules have.</summary>
    internal SceneObject? LoadTemplate(string name, out string? problem, out IReadOnlyList<ContentError> errors)
    {
        errors = [];
        problem = ResourcePath.Problem(name);
        if (problem is not null)
            return null;
        if (cache.TryGetValue((name, Category.Template), out var cached))
            return (SceneObject)cached;
        if (!loadingTemplates.Add(name))
        {
            problem = $"template '{name}' refers to itself (directly or through other templates)";
            return null;
        }
        try
        {
            var file = LoadFile(name, ContentKind.Template, out problem, out errors);
            if (file is null)
                return null;
            var job = new ContentBuild(file, TemplateHolder().Transform);
            job.CreateAll();
            job.FillAll();
            var problems = CheckBuilt(file, job.Roots);
            if (problems.Count > 0)
            {
                job.DestroyAll();
                errors = problems;
                problem = problems.Count == 1 ? problems[0].ToString() : $"{problems.Count} problems: " + string.Join("; ", problems);
                return null;
            }
            job.Activate();
            var template = job.Roots[0];
            cache[(name, Category.Template)] = template;
            names[template] = name;
            return template;
        }
        finally
        {
            loadingTemplates.Remove(name);
        }
    }

    private Asset? LoadAsset(string name, Type type, out string? problem)
    {
        problem = ResourcePath.Problem(name);
        if (problem is not null)
            return null;
        Asset? asset = type switch
        {
            _ when type == typeof(Texture2D) => LoadTexture(name, out problem),
            _ when type == typeof(Sprite) => LoadSprite(name, out problem),
            _ when type == typeof(FontAsset) => LoadSourceFile(name, FontExtensions, Category.Font, p => new FontAsset { SourcePath = p }, out problem),
            _ when type == typeof(AudioClip) => LoadSourceFile(name, SoundExtensions, Category.Sound, p => new AudioClip { SourcePath = p }, out problem),
            _ => LoadJsonAsset(name, out problem),
        };
        if (asset is null)
            return null;
        if (!type.IsInstanceOfType(asset))
        {
            problem = $"'{name}' is a {asset.GetType().Name}, not a {type.Name}";
            return null;
        }
        return asset;
    }

    private Asset? LoadJsonAsset(string name, out string? problem)
    {
        if (cache.TryGetValue((name, Category.JsonAsset), out var cached))
        {
            problem = null;
            return (Asset)cached;
        }
        var file = LoadFile(name, null, out problem);
        if (file is null)
            return null;
        if (file.Asset is null)
        {
            problem = $"'{name}' is a {file.Kind.ToString().ToLowerInvariant()}, not an asset";
            return null;
        }
        return Remember(name, Category.JsonAsset, file.Asset);
    }

    private Texture2D? LoadTexture(string name, out string? problem)
    {
        if (cache.TryGetValue((name, Category.Texture), out var cached))
        {
            problem = null;
            return (Texture2D)cached;
        }
        var path = FindFile(name, ImageExtensions, out problem);
        if (path is null)
            return null;
        var (width, height, format) = ImageHeader.Read(path);
        if (format is null)
        {
            problem = $"'{name}' is not an image this engine reads (PNG, JPEG, BMP or TGA)";
            return null;
        }
        return Remember(name, Category.Texture, new Texture2D { Name = name, SourcePath = path, Width = width, Height = height });
    }

    private Sprite? LoadSprite(string name, out string? problem)
    {
        if (cache.TryGetValue((name, Category.Sprite), out var cached))
        {
            problem = null;
            return (Sprite)cached;
        }
        var texture = LoadTexture(name, out problem);
        return texture is null ? null : Remember(name, Category.Sprite, new Sprite { Name = name, Texture = texture });
    }

    private T? LoadSourceFile<T>(string name, string[] extensions, Category category, Func<string, T> make, out string? problem)
        where T : Asset
    {
        if (cache.TryGetValue((name, category), out var cached))
        {
            problem = null;
            return (T)cached;
        }
        var path = FindFile(name, extensions, out problem);
        if (path is null)
            return null;
        var asset = make(path);
        asset.Name = name;
        return Remember(name, category, asset);
    }

    private T Remember<T>(string name, Category category, T resource) where T : class
    {
        cache[(name, category)] = resource;
        names.TryAdd(resource, name);
        return resource;
    }

    /// <summary>
    /// The first existing file for <paramref name="name"/> with one of <paramref name="extensions"/>; null with the
    /// reason when there is none, or when what stands there is not a regular file within <see cref="MaxFileBytes"/>.
    /// </summary>
    private string? FindFile(string name, string[] extensions, out string? problem)
    {
        foreach (var ext in extensions)
        {
            var path = ResourcePath.Resolve(Root, name, ext, out problem);
            if (path is null)
                return null;
            // Anything that stands under the name is the resource; only a regular file of a sane size is one.
            if (File.Exists(path) || Directory.Exists(path))
            {
                problem = RegularFile.Problem(path, MaxFileBytes) is { } notAFile ? $"'{name}' ({name + ext}) {notAFile}" : null;
                return problem is null ? path : null;
            }
        }
        problem = $"no resource '{name}' in {Root} (looked for {string.Join(", ", extensions.Select(e => name + e))})";
        return null;
    }

    /// <summary>The inactive object under which loaded templates wait, in a scene no lookup sees.</summary>
    private SceneObject TemplateHolder()
    {
        if (templateHolder is { IsDestroyed: false })
            return templateHolder;
        templateScene ??= context.Scenes.CreateUnlistedScene("Templates");
        templateHolder = new SceneObject("Templates");
        templateHolder.SetActive(false);
        context.Scenes.MoveRoot(templateHolder, templateScene);
        return templateHolder;
    }

    /// <summary>Destroys the loaded templates (their removal hooks run) and forgets the cache.</summary>
    public void Dispose()
    {
        if (templateHolder is { IsDestroyed: false })
            EngineObject.DestroyImmediate(templateHolder);
        templateHolder = null;
        cache.Clear();
        names.Clear();
    }
}
