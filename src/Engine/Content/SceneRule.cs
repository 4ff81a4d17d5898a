namespace Engine.Content;

/// <summary>
/// A rule about what a scene or template must hold to be usable, run on its objects once they are built with every
/// field set and before any of them comes alive (no callback has run). Registered with
/// <see cref="ContentService.AddSceneRule"/>; a problem it reports refuses the file as a malformed one is refused.
/// </summary>
public delegate void SceneRule(SceneCheck check);
