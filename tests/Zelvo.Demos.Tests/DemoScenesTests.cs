/*
 * Plays the demo scenes headlessly through DemoTestContext: a test loads a scene, scripts keys or
 * mouse input, advances a number of frames and then reads the scene's objects, its status text or
 * the log. Two theories run over every listed scene and look for logged errors and for allocations
 * in idle frames. The remaining tests follow one demo each, or the way between main menu, list and
 * demos. Input is scripted before the frames that are to react to it.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Zelvo.Demos;

namespace Zelvo.Demos.Tests;

/// <summary>
/// xunit assigns collections by class, so the one test that counts allocations brings the whole
/// class into the collection that runs without parallel tests.
/// </summary>
[Collection(AllocationCollection.Name)]
public class DemoScenesTests
{
    /// <summary>
    /// The list scene is added by hand because DemoScenes.All holds only the demos it opens.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        var data = new TheoryData<string>();
        foreach (var demo in DemoScenes.All)
            data.Add(demo.Scene);
        data.Add(DemoScenes.ListScene);
        return data;
    }

    [Fact]
    public void All_ListsEveryDemoSceneFile_WithinTheTenNumberKeys()
    {
        // Both sides are sorted the same way, so only the names count: a scene file that is not
        // listed, a listed scene without a file and a scene listed twice all fail.
        var files = Directory.GetFiles(Path.Combine(Repository.Content, "demos"), "*.json")
            .Select(f => "demos/" + Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.Ordinal);
        var listed = DemoScenes.All.Select(d => d.Scene).Append(DemoScenes.ListScene).Order(StringComparer.Ordinal);
        Assert.Equal(files, listed);
        // The list opens the demos with the keys 1 to 9 and 0.
        Assert.InRange(DemoScenes.All.Length, 1, 10);
    }

    // Every key a demo may list but the two that leave the scene.
    private static readonly KeyCode[] PlayKeys = Enum.GetValues<KeyCode>()
        .Where(k => k is not (KeyCode.None or KeyCode.Escape or KeyCode.Backspace))
        .ToArray();

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void DemoScene_Runs300FramesWithEveryKeyTapped_WithoutErrors(string scene)
    {
        using var game = new DemoTestContext();
        Assert.NotNull(SceneManager.LoadScene(scene));
        // Frame 0 taps the first key, frame 3 the second, frame 6 the third, so 300 frames have
        // room for 100 keys.
        for (int frame = 0; frame < 300; frame++)
        {
            // Each key in turn, a few frames apart, then a drag across the screen with the mouse.
            if (frame % 3 == 0 && frame / 3 < PlayKeys.Length)
                game.Input.TapKey(PlayKeys[frame / 3]);
            DragStep(game.Input, frame);
            game.Frames(1);
        }
        // Errors that the game logs and survives do not throw, so the log's count has to be
        // checked as well.
        Assert.Equal(0, game.Context.Log.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void DemoScene_LeftAlone_AllocatesNothingPerFrame(string scene)
    {
        using var game = new DemoTestContext();
        Assert.NotNull(SceneManager.LoadScene(scene));
        // Long enough for the walker of the navigation demo to arrive and for every demo to settle.
        game.Frames(400);
        // A demo writes its status text again when what it shows changes (a walker reaching its next segment), which
        // may fall in any stretch of frames; the frames in between allocate nothing, so one of three stretches is clean.
        long fewest = long.MaxValue;
        // The loop ends at the first stretch that allocates nothing; starting from the largest
        // long lets the first measurement always replace it.
        for (int stretch = 0; stretch < 3 && fewest > 0; stretch++)
        {
            // The delegate is created before Of takes its first count, so it is not part of the
            // result.
            fewest = Math.Min(fewest, Allocations.Of(() => game.Frames(20)));
        }
        Assert.Equal(0, fewest);
    }

    /// <summary>
    /// Holds one drag from frame 240 to frame 280 and does nothing in the others. The pointer goes
    /// from (900, 300) to (900 + 8 * 40, 300 + 3 * 40) = (1220, 420).
    /// </summary>
    private static void DragStep(ScriptedInput input, int frame)
    {
        const int start = 240;
        if (frame < start || frame > start + 40)
            return;
        // The move comes before the press and the release, so the button goes down and up at the
        // two ends of the path.
        input.MoveMouse(900f + 8f * (frame - start), 300f + 3f * (frame - start));
        if (frame == start)
            input.Press();
        if (frame == start + 40)
            input.Release();
    }

    [Fact]
    public void EntitiesDemo_KeysNAndC_MakeACandyFromThePoolAndDestroyEveryCandy()
    {
        using var game = new DemoTestContext();
        Assert.NotNull(SceneManager.LoadScene("demos/Entities"));
        game.Frames(2);
        var status = Status();
        // The space after the number matters: without it the prefix would also accept 30 or 31.
        Assert.StartsWith("Candies: 3 ", status.text);

        game.Input.TapKey(KeyCode.N);
        game.Frames(1);
        Assert.StartsWith("Candies: 4 ", status.text);
        Assert.Contains("made: 1 ", status.text);
        var system = Systems<EntitiesDemoSystem>();
        // The system's own filter is checked beside the text, so a status that counts wrongly
        // cannot pass alone.
        Assert.Equal(4, system.candies.NumberOfEntities);

        game.Input.TapKey(KeyCode.C);
        game.Frames(1);
        Assert.StartsWith("Candies: 0 ", status.text);
        // Three authored candies and the one made with N give the four destroyed.
        Assert.Contains("destroyed: 4", status.text);
        // The three authored candies are gone; the one made waits in its pool, inactive, to be handed out again.
        Assert.Contains("pooled objects waiting: 1", status.text);
        Assert.DoesNotContain(SceneObject.FindObjectsByType<MeshRenderer>(), r => r.SceneObject.Name.StartsWith("Candy", StringComparison.Ordinal));
    }

    [Fact]
    public void TweensDemo_RightArrowAndSpace_ShowTheNextCurve_AndMoveTheCandyAcross()
    {
        using var game = new DemoTestContext();
        Assert.NotNull(SceneManager.LoadScene("demos/Tweens"));
        game.Frames(2);
        var status = Status();
        Assert.StartsWith("Curve 18 of 23: BounceOut", status.text);
        // Easing curves like these two share their end values, so the test watches the eleventh
        // bead found rather than the first, which need not move when the curve changes.
        var bead = SceneObject.FindObjectsByType<MeshFilter>().Where(f => f.SceneObject.Name == "Graph bead").ElementAt(10).Transform;
        var before = bead.Position;

        game.Input.TapKey(KeyCode.RightArrow);
        game.Frames(1);
        Assert.StartsWith("Curve 19 of 23: BounceInOut", status.text);
        Assert.NotEqual(before, bead.Position);

        var demo = SceneObject.FindFirstObjectByType<TweensDemo>()!;
        var candy = demo.actor!.Transform;
        // Read before Space is tapped, since the end of the move is checked relative to it.
        float start = candy.Position.X;
        game.Input.TapKey(KeyCode.Space);
        game.Frames(100);                                   // 2 s, past the move's 1.5 s
        Assert.Equal(start + demo.trackLength, candy.Position.X, 3);
    }

    [Fact]
    public void FiltersDemo_NumberKey_LiftsExactlyTheJarsOfThatFilter()
    {
        using var game = new DemoTestContext();
        Assert.NotNull(SceneManager.LoadScene("demos/Filters"));
        game.Input.TapKey(KeyCode.Alpha2);
        // Gives the jars time to rise; at the 0.02 s a frame that the tweens test counts with,
        // this is 0.6 s.
        game.Frames(30);
        var system = Systems<FiltersDemoSystem>();
        Assert.Contains("Filter<JarComp, PinkComp, MintComp>", Status().text);
        int lifted = 0;
        // The filter yields indices, which GetEntity, Get1 and Get2 turn into the jar's entity and
        // components.
        foreach (int i in system.jars)
        {
            var e = system.jars.GetEntity(i);
            ref var jar = ref system.jars.Get1(i);
            // A jar counts as lifted from 99% of the full height, which leaves room for rounding;
            // one stuck halfway counts as down.
            bool up = system.jars.Get2(i).transform!.Position.Y > jar.baseY + FiltersDemoSystem.LiftHeight * 0.99f;
            // Compares both ways: a jar with both tags must be up, and a jar lacking either must
            // not be.
            Assert.Equal(e.HasComponent<PinkComp>() && e.HasComponent<MintComp>(), up);
            // A jar shows the candies of the tags it has.
            Assert.Equal(e.HasComponent<PinkComp>(), jar.pink!.ActiveSelf);
            Assert.Equal(e.HasComponent<MintComp>(), jar.mint!.ActiveSelf);
            if (up)
                lifted++;
        }
        // The jars counted by height must agree with the filter's own count, and below with the
        // number shown.
        Assert.Equal(system.pinkAndMintJars.NumberOfEntities, lifted);
        Assert.EndsWith($": {lifted} of 16", Status().text);
    }

    [Fact]
    public void Backspace_LeavesADemoForTheList_WhoseNumberKeysOpenTheDemos()
    {
        using var game = new DemoTestContext();
        Assert.NotNull(SceneManager.LoadScene("demos/Grids"));
        game.Frames(2);
        game.Input.TapKey(KeyCode.Backspace);
        // Leaves the scene change some frames to finish before its objects are looked up.
        game.Frames(10);
        Assert.Null(SceneObject.FindFirstObjectByType<GridsDemo>());
        var list = SceneObject.FindFirstObjectByType<DemoListMono>();
        Assert.NotNull(list);
        // The order matters as well as the titles, because a number key opens the demo at its
        // place in this array.
        Assert.Equal(DemoScenes.All.Select(d => d.Title), list.buttons.Select(b => b.Name));

        int grids = Array.FindIndex(DemoScenes.All, d => d.Scene == "demos/Grids");
        // Adds the index to the code of key 1, so index 0 taps 1 and index 2 taps 3; this relies
        // on the digit keys having consecutive codes.
        game.Input.TapKey(KeyCode.Alpha1 + grids);
        game.Frames(10);
        Assert.Null(SceneObject.FindFirstObjectByType<DemoListMono>());
        Assert.NotNull(SceneObject.FindFirstObjectByType<GridsDemo>());
        Assert.Equal(0, game.Context.Log.ErrorCount);
    }

    [Fact]
    public void MainMenu_DemosButton_OpensTheListOfDemos_AndEscapeComesBack()
    {
        using var game = new DemoTestContext();
        Assert.NotNull(SceneManager.LoadScene(DemoScenes.MainMenuScene));
        game.Frames(2);
        // Clicks the button object directly, so the test does not depend on where the menu places
        // it.
        SceneObject.FindFirstObjectByType<ZelvoGame.Mono.MainMenuMono>()!.demosButton!.Click();
        game.Frames(10);
        Assert.NotNull(SceneObject.FindFirstObjectByType<DemoListMono>());

        game.Input.TapKey(KeyCode.Escape);
        game.Frames(10);
        Assert.Null(SceneObject.FindFirstObjectByType<DemoListMono>());
        Assert.NotNull(SceneObject.FindFirstObjectByType<ZelvoGame.Mono.MainMenuMono>());
        Assert.Equal(0, game.Context.Log.ErrorCount);
    }

    /// <summary>
    /// Single throws unless exactly one text has this name, so a scene without a status line fails
    /// here.
    /// </summary>
    private static Text Status() =>
        SceneObject.FindObjectsByType<Text>().Single(t => t.SceneObject.Name == "Status");

    /// <summary>
    /// Fetches a running system from the scene's controller, so a scene must be loaded and its
    /// system manager made; Single demands exactly one system of the type.
    /// </summary>
    private static T Systems<T>()
        where T : Zelvo.Ecs.System =>
        SceneObject.FindFirstObjectByType<DemoController>()!.systemManager!.systems.OfType<T>().Single();
}
