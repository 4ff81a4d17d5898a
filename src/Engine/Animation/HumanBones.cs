namespace Engine.Animation;

/// <summary>Names of the humanoid bones and the search that finds a bone in a figure's hierarchy.</summary>
public static class HumanBones
{
    /// <summary>Number of humanoid bones (the members of <see cref="HumanBodyBones"/>).</summary>
    public static readonly int Count = Enum.GetValues<HumanBodyBones>().Length;

    private static readonly string[] Names = Enum.GetNames<HumanBodyBones>();

    /// <summary>The name a figure gives the transform of <paramref name="bone"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="bone"/> is not a member of the enumeration.</exception>
    public static string NameOf(HumanBodyBones bone)
    {
        if ((uint)bone >= (uint)Names.Length)
            throw new ArgumentOutOfRangeException(nameof(bone), bone, "Not a humanoid bone.");
        return Names[(int)bone];
    }

    /// <summary>The bone called <paramref name="name"/> (exact, case-sensitive); false for any other text.</summary>
    public static bool TryParse(string? name, out HumanBodyBones bone)
    {
        if (name is not null)
        {
            for (int i = 0; i < Names.Length; i++)
            {
                if (string.Equals(Names[i], name, StringComparison.Ordinal))
                {
                    bone = (HumanBodyBones)i;
                    return true;
                }
            }
        }
        bone = default;
        return false;
    }

    /// <summary>
    /// The transform named <paramref name="name"/> nearest to <paramref name="root"/>: <paramref name="root"/> itself,
    /// else its children, else their children, and so on, each level in child order. Null when none has the name.
    /// Allocates nothing.
    /// </summary>
    public static Transform? FindNearest(Transform root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(name);
        // Iterative deepening: visits each level in order without a queue.
        for (int depth = 0; ; depth++)
        {
            var found = AtDepth(root, name, depth, out bool deeper);
            if (found is not null)
                return found;
            if (!deeper)
                return null;
        }
    }

    private static Transform? AtDepth(Transform t, string name, int depth, out bool deeper)
    {
        if (depth == 0)
        {
            deeper = t.ChildCount > 0;
            return string.Equals(t.SceneObject.Name, name, StringComparison.Ordinal) ? t : null;
        }
        deeper = false;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = AtDepth(t.GetChild(i), name, depth - 1, out bool more);
            deeper |= more;
            if (found is not null)
                return found;
        }
        return null;
    }
}
