using Engine.Content;
using Engine.Tests.Content;

namespace Engine.Tests.Scene;

/// <summary>Notes, in its creation callbacks, what of its scene it can already see.</summary>
public class Census : Behaviour
{
    /// <summary>Where every census of the running test writes (tests of other classes run on other threads).</summary>
    [ThreadStatic] private static List<string>? journal;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2227", Justification = "Each test gives the census a fresh journal.")]
    public static List<string>? Journal
    {
        get => journal;
        set => journal = value;
    }

    public Census? wake;

    protected override void Awake()
    {
        var seen = SceneObject.FindObjectsByType<Census>().Select(c => c.Name);
        Journal?.Add($"{Name}:awake sees {string.Join(",", seen)}");
        wake?.SceneObject.SetActive(true);
    }

    protected override void OnEnable() => Journal?.Add($"{Name}:enable");
}

public class SceneStartupTests
{
    // A first root whose creation callback runs before later roots would be reached one at a time; a child;
    // an inactive root that the first one wakes from its callback; a last root.
    private const string Scene = """
        { "kind": "scene", "objects": [
          { "name": "A", "components": [ { "type": "Census", "fields": { "wake": { "ref": 3 } } } ],
            "children": [ { "name": "A1", "components": [ { "type": "Census" } ] } ] },
          { "name": "B", "components": [ { "type": "Census" } ] },
          { "name": "C", "id": 3, "active": false, "components": [ { "type": "Census" } ] },
          { "name": "D", "components": [ { "type": "Census" } ] } ] }
        """;

    private static readonly string[] Expected =
    [
        "A:awake sees A,A1,B,D",
        "C:awake sees A,A1,B,C,D", "C:enable",   // woken from A's callback: its own callbacks run before A's returns
        "A:enable",
        "A1:awake sees A,A1,B,C,D", "A1:enable",
        "B:awake sees A,A1,B,C,D", "B:enable",
        "D:awake sees A,A1,B,C,D", "D:enable",
    ];

    public static TheoryData<string> Ways => ["file at once", "file over frames", "file built", "built in code"];

    [Theory]
    [MemberData(nameof(Ways))]
    public void SceneStart_EveryObjectIsActiveBeforeTheFirstCreationCallback_ThenCallbacksRunInFileOrder(string way)
    {
        using var engine = new TestEngine();
        using var content = new TempContent().Add("Level.json", Scene).Use();
        var journal = Census.Journal = new List<string>();
        switch (way)
        {
            case "file at once":
                SceneManager.LoadScene("Level");
                break;
            case "file over frames":
                var op = SceneManager.LoadSceneAsync("Level");
                for (int i = 0; i < 20 && !op.IsDone; i++)
                    engine.Frames(1);
                Assert.True(op.Succeeded);
                break;
            case "file built":
                ContentReader.Build(ContentService.Of(engine.Context).LoadFile("Level", ContentKind.Scene, out _)!);
                break;
            default:
                using (engine.Context.Scenes.HoldCallbacks())
                {
                    var a = Add("A");
                    Add("A1").Transform.SetParent(a.Transform, false);
                    Add("B");
                    var c = Add("C");
                    c.SceneObject.SetActive(false);
                    Add("D");
                    a.wake = c;
                    Assert.Empty(journal);
                }
                break;
        }
        Census.Journal = null;
        Assert.Equal(Expected, journal);
    }

    private static Census Add(string name) => new SceneObject(name).AddComponent<Census>();
}
