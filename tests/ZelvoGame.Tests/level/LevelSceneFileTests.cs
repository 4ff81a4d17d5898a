using Engine;
using ZelvoEcsIntegration;

namespace ZelvoGame.Tests.Level;

/// <summary>Types of this test assembly that share their simple names with the game's.</summary>
public static class Twins
{
    /// <summary>
    /// Empty, since only its name matters: it clashes with the game's class once this assembly is
    /// registered for content.
    /// </summary>
    public sealed class LevelSettingsMono : Behaviour
    {
    }
}

public class LevelSceneFileTests
{
    /// <summary>A level as authors write it: the controller first, the objects it looks up after it.</summary>
    private const string ControllerFirst = """
        { "kind": "scene", "objects": [
          { "name": "Level", "components": [
            { "type": "LevelController", "fields": { "templateReferences": { "ref": 2 } } },
            { "type": "TemplateReferences", "id": 2 } ] },
          { "name": "Road", "tag": "MainRoad", "components": [
            { "type": "SplinePath", "fields": { "points": [ { "position": [0, 0, 0] }, { "position": [0, 0, 10] } ] } } ] },
          { "name": "Crate", "components": [ { "type": "SceneObjectEntity" } ] },
          { "name": "Settings", "components": [ { "type": "LevelSettingsMono", "fields": { "levelSettings": { "levelColors": ["#FF0000"] } } } ] } ] }
        """;

    [Fact]
    public void LevelScene_ControllerListedFirst_BindsAndFindsTheObjectsAfterIt()
    {
        using var game = new GameTestContext();
        game.UseContent("levels/ControllerFirst", ControllerFirst);
        // Only the controller's binding is under test: the scene leaves out the player and goal a playable level has.
        game.Context.Content.RemoveSceneRule(LevelRules.CheckLevel);
        Assert.NotNull(SceneManager.LoadScene("levels/ControllerFirst"));

        var controller = SceneObject.FindFirstObjectByType<LevelController>()!;
        Assert.True(SceneObject.Find("Crate")!.GetComponent<SceneObjectEntity>()!.entity.IsAlive());
        Assert.Same(SceneObject.FindFirstObjectByType<LevelSettingsMono>()!.levelSettings, controller.levelSettings);
        Assert.Equal([Color.Red], controller.levelSettings!.levelColors);
        // The road was found by its tag: a level without it logs an error.
        Assert.Equal(0, game.Context.Log.ErrorCount);
    }

    [Fact]
    public void TypeName_DefinedByTwoRegisteredAssemblies_IsRefusedNamingBoth()
    {
        using var game = new GameTestContext();
        // Creates the clash. The test above does not register this assembly, so there the short
        // name means the game's class alone.
        game.Context.Content.RegisterAssembly(typeof(LevelSceneFileTests).Assembly);
        game.UseContent("levels/Twins", """{ "kind": "scene", "objects": [ { "name": "Settings", "components": [ { "type": "LevelSettingsMono" } ] } ] }""");

        // An ambiguous name fails the whole load, which returns null and logs the scene, object
        // and component along with both candidates.
        Assert.Null(SceneManager.LoadScene("levels/Twins"));
        Assert.True(game.Context.Log.Contains(LogLevel.Error,
            "levels/Twins: Settings: LevelSettingsMono: type name 'LevelSettingsMono' is ambiguous: ZelvoGame.LevelSettingsMono (ZelvoGame), " +
            "ZelvoGame.Tests.Level.Twins.LevelSettingsMono (ZelvoGame.Tests)"),
            string.Join("\n", game.Context.Log.Entries().Select(e => e.Message)));
        // The full name still says which one is meant.
        Assert.Same(typeof(ZelvoGame.LevelSettingsMono), game.Context.Content.Types.Find("ZelvoGame.LevelSettingsMono", out _));
    }
}
