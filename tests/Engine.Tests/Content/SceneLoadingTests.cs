/*
 * Tests that loading a scene replaces the current one as a whole or changes nothing. Each test
 * starts a TestEngine, puts JSON content in place with TempContent and loads it through
 * SceneManager, at once or over frames. AwakeProbe is the witness: it keeps the value its field
 * held when the object woke, so a test can tell whether fields were set before that moment.
 * SceneOf supplies the ordinary scenes, while rules and refusals use hand-written JSON.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class SceneLoadingTests
{
    /// <summary>
    /// Gives a scene of objects N0, N1 and so on, each with a probe whose value is its own index,
    /// so both order and field values can be checked later. In a `$$` raw string a pair of braces
    /// opens or closes an interpolation, so the closing JSON braces are kept apart by spaces.
    /// </summary>
    private static string SceneOf(int objects)
    {
        var items = Enumerable.Range(0, objects).Select(i =>
            $$"""{ "name": "N{{i}}", "components": [ { "type": "AwakeProbe", "fields": { "value": {{i}} } } ] }""");
        return $$"""{ "kind": "scene", "objects": [ {{string.Join(",\n", items)}} ] }""";
    }

    [Fact]
    public void LoadSceneAsync_OverFrames_ReplacesTheOldScene_KeepsSurvivors_ReportsProgress()
    {
        using var engine = new TestEngine();
        using var content = new TempContent().Add("levels/Level2.json", SceneOf(7)).Use();
        var journal = new List<string>();
        var old = new SceneObject("Old");
        old.AddComponent<AwakeProbe>().journal = journal;
        var kept = new SceneObject("Kept");
        kept.AddComponent<AwakeProbe>().journal = journal;
        // Kept wakes in the old scene like Old does, but is marked to outlive it; the two differ
        // in nothing else that matters here.
        SceneObject.DontDestroyOnLoad(kept);
        // Seven objects at two per frame need four frames (2 + 2 + 2 + 1), which is what the
        // `frames > 3` check below relies on. The setting has to be in place before the load
        // starts.
        SceneLoader.Of(engine.Context).ObjectsPerFrame = 2;

        var op = SceneManager.LoadSceneAsync("levels/Level2");
        int completions = 0;
        op.Completed += _ => completions++;
        var progress = new List<float> { op.Progress };
        int frames = 0;
        // The cap of 100 frames turns a load that never ends into a failed assertion instead of a
        // hung test.
        while (!op.IsDone && frames < 100)
        {
            // Until the load is done the old scene must live on and the half-built one must stay
            // hidden, even from a search that includes inactive objects.
            Assert.False(old.IsDestroyed);
            Assert.Null(SceneObject.Find("N0"));
            Assert.DoesNotContain(SceneObject.FindObjectsByType<AwakeProbe>(includeInactive: true), p => p.Name.StartsWith('N'));
            engine.Frames(1);
            progress.Add(op.Progress);
            frames++;
        }

        Assert.True(op.Succeeded, string.Join("\n", op.Errors));
        Assert.True(frames > 3, $"took {frames} frames");
        Assert.Equal(1, completions);
        // Sorting leaves the list unchanged only if progress never went back; equal neighbours are
        // allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.True(old.IsDestroyed);
        Assert.Contains("Old:destroy", journal);
        Assert.False(kept.IsDestroyed);
        Assert.Same(op.Scene, SceneManager.ActiveScene);
        Assert.Equal("levels/Level2", SceneManager.ActiveScene.Name);
        // The surviving object must not keep its former scene in the list of loaded ones.
        Assert.Single(engine.Context.Scenes.LoadedScenes);
        var probes = SceneObject.FindObjectsByType<AwakeProbe>().Where(p => p.Name.StartsWith('N')).ToList();
        // Kept has a probe too, hence the filter on 'N' above. The values 0 to 6 show that each
        // field was set before its object woke, and that the search returns them in file order.
        Assert.Equal(Enumerable.Range(0, 7), probes.Select(p => p.valueAtAwake));
    }

    [Fact]
    public void LoadScene_AtOnce_ActivatesTheNewScene_AndAgainGivesFreshObjects()
    {
        using var engine = new TestEngine();
        using var content = new TempContent().Add("MainMenu.json", SceneOf(2)).Use();
        // No frame is run in this test: the new objects must be there, and awake, when the call
        // returns.
        var first = SceneManager.LoadScene("MainMenu")!;
        var n0 = SceneObject.Find("N0")!;
        Assert.Same(first, n0.Scene);
        Assert.Equal(0, n0.GetComponent<AwakeProbe>()!.valueAtAwake);

        // The same name a second time must build anew, not hand back the scene that is already
        // active.
        var second = SceneManager.LoadScene("MainMenu")!;
        Assert.NotSame(first, second);
        Assert.True(n0.IsDestroyed);
        Assert.NotSame(n0, SceneObject.Find("N0"));
        Assert.False(first.IsLoaded);
    }

    [Fact]
    public void SceneRules_RunOnTheBuiltObjectsBeforeAnyComesAlive_AndRefuseScenesAndTemplatesAlike()
    {
        using var engine = new TestEngine();
        using var content = new TempContent()
            .Add("Field.json", """
                { "kind": "scene", "objects": [
                  { "name": "Ground", "components": [ { "type": "BoxCollider", "fields": { "size": [2000, 1, 2000] } } ] },
                  { "name": "Ball", "components": [ { "type": "Rigidbody" }, { "type": "SphereCollider", "fields": { "radius": 9 } } ] },
                  { "name": "N0", "components": [ { "type": "AwakeProbe", "fields": { "value": 4 } } ] } ] }
                """)
            .Add("Crate.json", """{ "kind": "template", "object": { "name": "Crate", "children": [ { "name": "Lid", "components": [ { "type": "AwakeProbe" } ] } ] } }""")
            .Use();
        // Each entry reads file:path:valueAtAwake:value. An object without a probe gives -2 twice;
        // a probe that has not woken gives -1 for the first number, so N0 with its field set to 4
        // gives "Field:N0:-1:4".
        var seen = new List<string>();
        engine.Context.Content.AddSceneRule(check =>
        {
            foreach (var o in check.Objects())
            {
                // Built with every field set, and nothing awake yet.
                seen.Add($"{check.File.Name}:{check.PathOf(o)}:{o.GetComponent<AwakeProbe>()?.valueAtAwake ?? -2}:{o.GetComponent<AwakeProbe>()?.value ?? -2}");
                if (o.Name == "Lid")
                    check.Problem(o, "AwakeProbe", "no lids");
            }
        });

        // A static collider of any size and a moving one within bounds load.
        Assert.NotNull(SceneManager.LoadScene("Field"));
        // Compared before Crate is loaded, because the rule runs for that template too and would
        // add to the list.
        Assert.Equal(["Field:Ground:-2:-2", "Field:Ball:-2:-2", "Field:N0:-1:4"], seen);
        // The same probe that showed -1 to the rule has now woken with its 4.
        Assert.Equal(4, SceneObject.Find("N0")!.GetComponent<AwakeProbe>()!.valueAtAwake);

        // One problem on a child refuses the whole template: the caller gets null, and the log
        // names the path down to the child.
        Assert.Null(Resources.Load<SceneObject>("Crate"));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "Crate: Crate/Lid: AwakeProbe: no lids"), string.Join("\n", engine.Context.Log.Entries()));
        Assert.DoesNotContain(SceneObject.FindObjectsByType<AwakeProbe>(includeInactive: true), p => p.Name == "Lid");
    }

    [Theory]
    [InlineData("Broken", "Broken: N0: AwakeProbe.value: expected a whole number")]
    [InlineData("Nowhere", "no resource 'Nowhere'")]
    [InlineData("../Escape", "leaves the content folder")]
    [InlineData("Popup", "is a template, not a scene")]
    [InlineData("Oversized", "Oversized: Ball: SphereCollider.radius: the collider is 60 units across on a moving body")]
    [InlineData("Unnamed", "Unnamed: Thing: layer: layer 25 has no name")]
    public void LoadScene_BadScene_LoadsNothing_AndTheCurrentSceneStays(string name, string message)
    {
        using var engine = new TestEngine();
        // Nowhere and ../Escape get no file on purpose. In Broken both N0 and N1 hold bad values,
        // and the expected message is the one for N0. Oversized and Unnamed put a good N1 before
        // the bad object, so a loader that kept what it had built so far would be caught.
        using var content = new TempContent()
            .Add("Broken.json", SceneOf(3).Replace("\"value\": 1", "\"value\": 1.5").Replace("\"value\": 0", "\"value\": \"zero\""))
            .Add("Popup.json", """{ "kind": "template", "object": { "name": "Popup" } }""")
            .Add("Oversized.json", """{ "kind": "scene", "objects": [ { "name": "N1" }, { "name": "Ball", "components": [ { "type": "Rigidbody" }, { "type": "SphereCollider", "fields": { "radius": 30 } } ] } ] }""")
            .Add("Unnamed.json", """{ "kind": "scene", "objects": [ { "name": "N1" }, { "name": "Thing", "layer": 25 } ] }""")
            .Use();
        var current = SceneManager.ActiveScene;
        var here = new SceneObject("Here");

        // Each bad scene is tried both ways, at once and over frames, and both must give the same
        // message.
        Assert.Null(SceneManager.LoadScene(name));
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, message), string.Join("\n", engine.Context.Log.Entries()));

        var op = SceneManager.LoadSceneAsync(name);
        // A file that reads well is built over frames before the rules see it.
        engine.Frames(6);
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains(op.Errors, e => e.ToString().Contains(message));
        Assert.Same(current, SceneManager.ActiveScene);
        Assert.False(here.IsDestroyed);
        // Not even the good object ahead of the bad one may be left behind.
        Assert.Null(SceneObject.Find("N1"));
    }

    [Fact]
    public void LoadSceneAsync_EngineStoppedMidway_EndsTheLoadAsFailed()
    {
        // Not a `using`, because stopping the engine in the middle of the load is the step under
        // test.
        var engine = new TestEngine();
        using var content = new TempContent().Add("Big.json", SceneOf(6)).Use();
        SceneLoader.Of(engine.Context).ObjectsPerFrame = 1;
        var op = SceneManager.LoadSceneAsync("Big");
        // Six objects at one per frame cannot be finished after three frames, so the load is still
        // open when the engine stops.
        engine.Frames(3);
        Assert.False(op.IsDone);
        engine.Dispose();
        // Whoever waits on the operation must see it end, with a single error as the reason,
        // though no more frames will run.
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains("stopped", Assert.Single(op.Errors).Message);
    }
}
