namespace Engine.Content;

/// <summary>
/// One problem found in a content file: which file (its resource name), which object (the path of names from the
/// file's root object, e.g. "Player/Body"), which field (e.g. "PlayerMono.speed" or "position") and what is wrong.
/// </summary>
/// <param name="File">Resource name of the file, or its path under content/ when it has no resource name.</param>
/// <param name="ObjectPath">Object path inside the file; empty when the problem is not inside an object.</param>
/// <param name="Field">Field or header entry; empty when the problem concerns the object or file as a whole.</param>
/// <param name="Message">What is wrong, in words for the author.</param>
public sealed record ContentError(string File, string ObjectPath, string Field, string Message)
{
    /// <summary>"File: Object/Path: Field: message", leaving out the parts that are empty.</summary>
    public override string ToString()
    {
        var text = File;
        if (ObjectPath.Length > 0)
            text += ": " + ObjectPath;
        if (Field.Length > 0)
            text += ": " + Field;
        return text + ": " + Message;
    }
}
