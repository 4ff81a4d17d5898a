/*
 * Loads the demo scenes, feeds them scripted input and expects no logged errors. One theory sweeps
 * the demos and their list scene with key taps and a mouse drag; a separate test follows a single
 * key in the Entities demo through to its status text.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using ZelvoGame.Demos;

namespace ZelvoGame.Tests.Demos;

public class DemoScenesTests
{
    /// <summary>
    /// Takes the names from DemoScenes.All, so a demo added there is tested without a change here;
    /// the list scene is appended by hand.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var demo in DemoScenes.All)
            data.Add(demo.Scene);
        data.Add(DemoScenes.ListScene);
        return data;
    }

    // Every key a demo may list but the two that leave the scene.
    private static readonly KeyCode[] PlayKeys = Enum.GetValues<KeyCode>()
        .Where(k => k is not (KeyCode.None or KeyCode.Escape or KeyCode.Backspace))
        .ToArray();

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void DemoScene_Runs300FramesWithEveryKeyTapped_WithoutErrors(string scene)
    {
        using var game = new GameScenes();
        Assert.NotNull(SceneManager.LoadScene(scene));
        // Key number k is tapped at frame 3k, so the frame count limits how many keys are reached:
        // 300 frames have room for 100.
        for (int frame = 0; frame < 300; frame++)
        {
            // Each key in turn, a few frames apart, then a drag across the screen with the mouse.
            if (frame % 3 == 0 && frame / 3 < PlayKeys.Length)
                game.Input.TapKey(PlayKeys[frame / 3]);
            DragStep(game.Input, frame);
            game.Frames(1);
        }
        Assert.Equal(0, game.Context.Log.ErrorCount);
    }

    /// <summary>
    /// Acts only in frames 240 to 280, going from (900, 300) to (1220, 420). The mouse moves before
    /// the button changes, so the press lands on the start point and the release on the end point.
    /// </summary>
    private static void DragStep(ScriptedInput input, int frame)
    {
        const int start = 240;
        if (frame < start || frame > start + 40)
            return;
        input.MoveMouse(900f + 8f * (frame - start), 300f + 3f * (frame - start));
        if (frame == start)
            input.Press();
        if (frame == start + 40)
            input.Release();
    }

    [Fact]
    public void EntitiesDemo_KeyN_MakesACandyAndCountsIt()
    {
        using var game = new GameScenes();
        Assert.NotNull(SceneManager.LoadScene("demos/Entities"));
        game.Frames(2);
        var status = Status();
        // The space after the number matters: without it, a count of 30 would pass as well.
        Assert.StartsWith("Candies: 3 ", status.text);

        game.Input.TapKey(KeyCode.N);
        game.Frames(1);
        Assert.StartsWith("Candies: 4 ", status.text);
        Assert.Contains("made: 1 ", status.text);
        Assert.Single(SceneObject.FindObjectsByType<ZelvoEcsIntegration.SceneObjectEntity>(), b => b.SceneObject.Name.StartsWith("Candy(", StringComparison.Ordinal) || b.SceneObject.Name == "Candy");
    }

    /// <summary>
    /// Single throws unless exactly one text has this name, so a renamed or doubled label fails
    /// here.
    /// </summary>
    private static Text Status() =>
        SceneObject.FindObjectsByType<Text>().Single(t => t.SceneObject.Name == "Status");
}
