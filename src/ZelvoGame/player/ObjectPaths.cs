using Engine;

namespace ZelvoGame;

/// <summary>Names objects in error messages by their path from the root ("Player/Cylinder").</summary>
internal static class ObjectPaths
{
    public static string Of(SceneObject o)
    {
        var t = o.Transform;
        if (t.Parent is null)
            return o.Name;
        var names = new Stack<string>();
        for (; t is not null; t = t.Parent)
            names.Push(t.SceneObject.Name);
        return string.Join('/', names);
    }
}
