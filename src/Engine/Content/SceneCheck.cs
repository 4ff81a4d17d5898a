namespace Engine.Content;

/// <summary>
/// The built objects of one scene or template file under check, and the problems found in them. Valid only while
/// the rules run; the objects are then activated or destroyed.
/// </summary>
public sealed class SceneCheck
{
    private readonly List<ContentError> problems = new();

    internal SceneCheck(ContentFile file, IReadOnlyList<SceneObject> roots)
    {
        File = file;
        Roots = roots;
    }

    /// <summary>The file the objects were built from.</summary>
    public ContentFile File { get; }

    /// <summary>The file's root objects, built and inactive, in file order.</summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>The problems reported so far.</summary>
    public IReadOnlyList<ContentError> Problems => problems;

    /// <summary>
    /// Reports a problem with <paramref name="obj"/> (null: the file as a whole) and its <paramref name="field"/>
    /// ("" for the object itself), named by its path in the file.
    /// </summary>
    /// <remarks>A field already reported (by an earlier rule) is reported once: the first rule's words stand.</remarks>
    public void Problem(SceneObject? obj, string field, string message)
    {
        var path = obj is null ? "" : PathOf(obj);
        if (field.Length > 0 && problems.Exists(p => p.ObjectPath == path && p.Field == field))
            return;
        problems.Add(new ContentError(File.Name, path, field, message));
    }

    /// <summary>Every object of the file, parents before children, in file order.</summary>
    public IEnumerable<SceneObject> Objects()
    {
        var stack = new Stack<Transform>();
        for (int i = Roots.Count - 1; i >= 0; i--)
            stack.Push(Roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (int i = t.ChildCount - 1; i >= 0; i--)
                stack.Push(t.GetChild(i));
        }
    }

    /// <summary>"Root/Child/Object": the object's path from its root object in the file.</summary>
    public string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name.Length > 0 ? t.SceneObject.Name : "(unnamed)");
            if (IsRoot(t.SceneObject))
                break;
        }
        names.Reverse();
        return string.Join("/", names);
    }

    private bool IsRoot(SceneObject o)
    {
        foreach (var r in Roots)
            if (ReferenceEquals(r, o))
                return true;
        return false;
    }
}
