namespace ZelvoLib.Utils;

/// <summary>
/// Names a scene to load: <see cref="scenePath"/> is the scene's resource name in the content folder
/// ("levels/Level1"). Authored in data assets such as the level list; converts to its path where a scene name is
/// expected.
/// </summary>
public sealed class SceneReference
{
    /// <summary>Resource name of the scene; empty by default.</summary>
    public string scenePath = "";

    public SceneReference()
    {
    }

    public SceneReference(string scenePath) => this.scenePath = scenePath ?? "";

    public string ScenePath
    {
        get => scenePath;
        set => scenePath = value ?? "";
    }

    public static implicit operator string(SceneReference? reference) => reference?.scenePath ?? "";

    public override string ToString() => scenePath;
}
