namespace Engine.Content;

/// <summary>Objects and components of one build, by their pre-order index in the file.</summary>
internal sealed class BuildTables
{
    public BuildTables(int objects, int components)
    {
        Objects = new SceneObject[objects];
        Components = new Component[components];
    }

    public SceneObject[] Objects { get; }

    public Component[] Components { get; }
}
