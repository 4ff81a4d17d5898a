using Engine;

namespace ZelvoGame;

/// <summary>The level scene's object templates that the level rules instantiate.</summary>
public sealed class TemplateReferences : Behaviour
{
    /// <summary>Template of the level-completed popup.</summary>
    public SceneObject? levelCompletePopupTemplate;

    /// <summary>Template of the level-failed popup.</summary>
    public SceneObject? levelFailedPopupTemplate;
}
