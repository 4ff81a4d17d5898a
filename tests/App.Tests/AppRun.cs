using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelvo.App;

namespace App.Tests;

/// <summary>
/// The log folder of every app run of this test process, in-process or in a child process: a temporary folder of its
/// own (removed when the process ends), never the player's. The app reads it from the environment, so it is set there
/// for the process before the first run.
/// </summary>
internal static class TestLogs
{
    public static readonly string Folder = Create();

    private static string Create()
    {
        var folder = Directory.CreateTempSubdirectory("zelvo-test-logs-").FullName;
        Environment.SetEnvironmentVariable(LogFile.FolderVariable, folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A child process that outlived its test may still hold a file open; the temporary folder keeps it.
            }
        };
        return folder;
    }
}

/// <summary>The app run in-process with its output captured.</summary>
internal static class AppRun
{
    public static (int Code, string Output, string[] ErrorLines) Run(params string[] args)
    {
        _ = TestLogs.Folder;
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = Program.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}

/// <summary>The app run as a program of its own, in a fresh process, with its output captured.</summary>
internal static class AppProcess
{
    /// <summary>The app's assembly, next to the tests.</summary>
    public static string Assembly => Path.Combine(AppContext.BaseDirectory, "zelvo.dll");

    public static (int Code, string Output, string[] ErrorLines) Run(params string[] args) =>
        RunWith(new Dictionary<string, string?>(), args);

    /// <summary>
    /// As <see cref="Run"/>, with the environment variables <paramref name="environment"/> set (a null value removes
    /// one) over the log folder of <see cref="TestLogs"/>.
    /// </summary>
    public static (int Code, string Output, string[] ErrorLines) RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        psi.ArgumentList.Add(Assembly);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        return Start(psi, environment);
    }

    /// <summary>Runs the program <paramref name="psi"/> describes with its output captured, the log folder and <paramref name="environment"/> set as in <see cref="RunWith"/>.</summary>
    public static (int Code, string Output, string[] ErrorLines) Start(System.Diagnostics.ProcessStartInfo psi, IReadOnlyDictionary<string, string?> environment)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        if (string.IsNullOrEmpty(psi.WorkingDirectory))
            psi.WorkingDirectory = AppContext.BaseDirectory;
        psi.Environment[LogFile.FolderVariable] = TestLogs.Folder;
        foreach (var (name, value) in environment)
        {
            if (value is null)
                psi.Environment.Remove(name);
            else
                psi.Environment[name] = value;
        }
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result, errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}

/// <summary>
/// A temporary folder for command-line cases: a plain file "afile", a folder "shot.png", an empty data folder
/// "data", and a content folder "content" with the scene files given to <see cref="Scene"/>.
/// </summary>
internal sealed class CommandLineFolder : IDisposable
{
    public CommandLineFolder()
    {
        Root = Directory.CreateTempSubdirectory("zelvo-cli-").FullName;
        File.WriteAllText(Path.Combine(Root, "afile"), "not a folder");
        Directory.CreateDirectory(Path.Combine(Root, "shot.png"));
        Directory.CreateDirectory(Path.Combine(Root, "data"));
        Directory.CreateDirectory(Content);
    }

    public string Root { get; }

    public string Content => Path.Combine(Root, "content");

    /// <summary>Writes the scene file <paramref name="name"/> (a resource name) holding <paramref name="objects"/> (JSON objects).</summary>
    public CommandLineFolder Scene(string name, string objects)
    {
        var path = Path.Combine(Content, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $$"""{ "kind": "scene", "objects": [ {{objects}} ] }""");
        return this;
    }

    /// <summary>Writes the scene file <paramref name="name"/>: a small level that can be played (<see cref="LevelJson.Scene"/>).</summary>
    public CommandLineFolder Level(string name, float length = 20f, float goalZ = 15f)
    {
        var path = Path.Combine(Content, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, LevelJson.Scene(length, goalZ).ToJsonString());
        return this;
    }

    /// <summary>
    /// Copies the game's content from the repository into the content folder, except its levels and their list, and
    /// lists <paramref name="levels"/> (scene names) as the levels instead.
    /// </summary>
    public CommandLineFolder GameContent(params string[] levels)
    {
        ContentCopy.WithoutLevels(Repository.Content, Content, overwrite: true);
        ContentCopy.WriteLevelList(Content, levels);
        return this;
    }

    /// <summary>Copies the repository's level scenes <paramref name="levels"/> (resource names) into the content folder.</summary>
    public CommandLineFolder CopyLevels(params string[] levels)
    {
        foreach (var level in levels)
        {
            var target = Path.Combine(Content, level + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(Repository.Content, level + ".json"), target);
        }
        return this;
    }

    /// <summary><paramref name="args"/> with "{root}" replaced by the folder's path.</summary>
    public string[] Args(string args) => args.Replace("{root}", Root, StringComparison.Ordinal).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>
/// A small level that can be played, built from the content's own templates: a straight road along +z at height 1,
/// the player and follower camera at its start, the goal, a sun, and the level controller with the result popups.
/// </summary>
internal static class LevelJson
{
    /// <summary>Blocks of 1,000 local ids the level's own objects use; other objects of the scene take later ones.</summary>
    public const int IdBlocks = 5;

    /// <summary>The scene: the road from z = 0 to <paramref name="length"/>, the goal at <paramref name="goalZ"/>, and <paramref name="extra"/> objects.</summary>
    public static JsonObject Scene(float length, float goalZ, params JsonObject[] extra)
    {
        var road = Template("templates/road", 0, 0, 0, 1000);
        var points = new JsonArray();
        for (float z = 0; z <= length + 0.01f; z += length / 2)
            points.Add(JsonNode.Parse($$"""{ "position": [0, 1, {{z.ToString(CultureInfo.InvariantCulture)}}], "normal": [0, 1, 0], "size": 1, "color": "#FFFFFF" }"""));
        road["components"]![0]!["fields"]!["points"] = points;
        var objects = new JsonArray
        {
            JsonNode.Parse("""{ "name": "Sun", "rotation": [55, 160, 0], "components": [ { "type": "DirectionalLight" } ] }"""),
            road,
            Template("templates/Player", 0, 1, 0.5f, 2000),
            Template("templates/FollowerCamera", 0, 2.8f, -2.2f, 3000),
            Template("templates/goal", 0, 3, goalZ, 4000),
            JsonNode.Parse("""
                { "name": "LevelController", "components": [
                    { "type": "TemplateReferences", "id": 1, "fields": {
                        "levelCompletePopupTemplate": "templates/popupLevelComplete",
                        "levelFailedPopupTemplate": "templates/popupLevelFailed" } },
                    { "type": "LevelController", "fields": { "templateReferences": { "ref": 1 } } } ] }
                """),
        };
        foreach (var o in extra)
            objects.Add(o);
        return new JsonObject { ["kind"] = "scene", ["objects"] = objects };
    }

    /// <summary>The object of the content template <paramref name="name"/> at a position, its local ids moved up by <paramref name="idOffset"/>.</summary>
    public static JsonObject Template(string name, float x, float y, float z, int idOffset)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var file = JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(Repository.Content, name + ".json")), documentOptions: options)!;
        var copy = (JsonObject)JsonNode.Parse(file["object"]!.ToJsonString())!;
        copy["position"] = new JsonArray(x, y, z);
        MoveIds(copy, idOffset);
        return copy;
    }

    private static void MoveIds(JsonNode? node, int offset)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in new[] { "id", "ref" })
                {
                    if (o[key] is JsonValue v && v.TryGetValue(out int id))
                        o[key] = id + offset;
                }
                foreach (var (_, child) in o.ToList())
                    MoveIds(child, offset);
                break;
            case JsonArray a:
                foreach (var child in a)
                    MoveIds(child, offset);
                break;
        }
    }
}

/// <summary>
/// A content folder for record and replay cases: a copy of the repository's content plus level scenes that the tests
/// write at its top, built from the content's own templates.
/// </summary>
internal sealed class ReplayContent : IDisposable
{
    // Blocks of local ids below this one are the level's own (LevelJson).
    private int nextIdBlock = LevelJson.IdBlocks;

    public ReplayContent()
    {
        Root = Directory.CreateTempSubdirectory("zelvo-replay-test-").FullName;
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Content);
        Directory.CreateDirectory(Data);
        // A copy: the content loader refuses links that lead out of the content folder.
        string repository = Repository.Content;
        foreach (var file in Directory.EnumerateFiles(repository, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(Content, Path.GetRelativePath(repository, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            System.IO.File.Copy(file, copy);
        }
    }

    public string Root { get; }

    public string Content { get; }

    /// <summary>A data folder for runs that need one.</summary>
    public string Data => Path.Combine(Root, "data");

    public string File(string name) => Path.Combine(Root, name);

    /// <summary>
    /// Writes the scene <paramref name="name"/>: the playable level of <see cref="LevelJson.Scene"/> with
    /// <paramref name="extra"/> objects.
    /// </summary>
    public void Level(string name, float length, float goalZ, params JsonObject[] extra) =>
        System.IO.File.WriteAllText(Path.Combine(Content, name + ".json"), LevelJson.Scene(length, goalZ, extra).ToJsonString());

    /// <summary>A trigger volume on the road (touching one knocks the player over), <paramref name="width"/> across, centred at x.</summary>
    public static JsonObject Syrup(float x, float z, float width) =>
        (JsonObject)JsonNode.Parse(string.Create(CultureInfo.InvariantCulture, $$"""
            { "name": "Syrup", "layer": "Ignore Raycast", "position": [{{x}}, 1, {{z}}],
              "components": [ { "type": "BoxCollider", "fields": { "size": [{{width}}, 0.8, 1.5], "center": [0, 0.4, 0], "isTrigger": true } } ] }
            """))!;

    /// <summary>The object of the content template <paramref name="name"/> at a position, its local ids moved into a block of their own.</summary>
    public JsonObject Template(string name, float x, float y, float z) => LevelJson.Template(name, x, y, z, 1000 * nextIdBlock++);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>
/// A run of a content scene set up as the app sets up its own (the game's types, the content folder, a seed, a fresh
/// data folder), its input scripted frame by frame and recorded to a file.
/// </summary>
internal static class ScriptedRun
{
    public const float Frame = 1f / 60f;

    public static (ZelvoGame.LevelState State, Engine.Diagnostics.PoseSnapshot Poses, Vec3 Player) Record(
        ReplayContent content, string scene, int seed, string file, int frames, Action<int, Engine.Input.ScriptedInput> script) =>
        Record(content.Content, scene, seed, file, frames, script);

    /// <summary>
    /// As above, with the content folder <paramref name="contentRoot"/>; the script may stop the run early by returning
    /// false from <paramref name="more"/>. With <paramref name="waits"/> the level waits for the first input, as in a
    /// window, and the recording says so. The data folder is a fresh one, deleted afterwards, unless
    /// <paramref name="dataDir"/> names one to keep.
    /// </summary>
    public static (ZelvoGame.LevelState State, Engine.Diagnostics.PoseSnapshot Poses, Vec3 Player) Record(
        string contentRoot, string scene, int seed, string file, int frames, Action<int, Engine.Input.ScriptedInput> script, Func<bool>? more = null,
        string? dataDir = null, bool waits = false)
    {
        ZelvoGame.LevelStartSystem.StartOnFirstInput = waits;
        try
        {
            return RecordRun(contentRoot, scene, seed, file, frames, script, more, dataDir, waits);
        }
        finally
        {
            ZelvoGame.LevelStartSystem.StartOnFirstInput = false;
        }
    }

    private static (ZelvoGame.LevelState State, Engine.Diagnostics.PoseSnapshot Poses, Vec3 Player) RecordRun(
        string contentRoot, string scene, int seed, string file, int frames, Action<int, Engine.Input.ScriptedInput> script, Func<bool>? more, string? dataDir, bool waits)
    {
        var data = dataDir ?? Directory.CreateTempSubdirectory("zelvo-scripted-").FullName;
        try
        {
            using var context = AppContexts.New(seed, data, contentRoot);
            if (Engine.Content.SceneLoader.Of(context).LoadNow(scene) is null)
                throw new InvalidOperationException($"The scene '{scene}' did not load: {string.Join(" | ", context.Log.Entries().Select(e => e.Message))}");
            var input = Engine.Input.ScriptedInput.Install(context);
            var player = Engine.SceneObject.FindWithTag("Player")!;
            KeyValuePair<string, string>[] start = [new("level-start", waits ? "first-input" : "at-once")];
            using (var recorder = new Engine.Input.InputRecorder(context, input, new StreamWriter(file), seed, scene, properties: start))
            {
                Engine.Input.InputState.Of(context).Source = recorder;
                for (int i = 0; i < frames && (more is null || more()); i++)
                {
                    script(i, input);
                    context.RunFrame(Frame);
                }
            }
            var level = Engine.SceneObject.FindFirstObjectByType<ZelvoGame.LevelController>()!;
            return (level.levelState, Engine.Diagnostics.PoseSnapshot.Capture(context), player.Transform.Position);
        }
        finally
        {
            if (dataDir is null)
                Directory.Delete(data, recursive: true);
        }
    }
}

/// <summary>
/// Steers the player of the current level as a person would, by dragging the pointer left and right: towards the
/// road's centre line, swerving to the wider side round every obstacle and hazard of the level, aiming a little ahead.
/// Call <see cref="Step"/> before every frame.
/// </summary>
internal sealed class LevelDriver
{
    private const float LookAhead = 2.5f;
    private static readonly Vec2 Centre = new(640f, 360f);
    private readonly Splines.SplinePath road;
    private readonly Engine.SceneObject player;
    private readonly ZelvoGame.LevelController level;
    private readonly List<(float Along, float Across)> keys = [(0f, 0f)];
    private float pointerX = Centre.X;
    private bool pressed;

    public LevelDriver()
    {
        road = Engine.SceneObject.FindWithTag(ZelvoGame.Tags.MainRoad)!.GetComponent<Splines.SplinePath>()!;
        player = Engine.SceneObject.FindWithTag("Player")!;
        level = Engine.SceneObject.FindFirstObjectByType<ZelvoGame.LevelController>()!;
        foreach (var o in road.SceneObject.Scene.RootObjects.Where(o => o.Name is "Obstacle" or "Hazard"))
        {
            var p = o.Transform.Position;
            var s = road.Project(p);
            float along = road.CalculateLength(0.0, s.percent);
            float side = -MathF.Sign(Vec3.Dot(p - s.position, s.Right)) * 0.95f;
            keys.AddRange([(along - 9f, 0f), (along - 4f, side), (along + 2.5f, side), (along + 7f, 0f)]);
        }
        keys.Sort();
    }

    public void Step(Engine.Input.ScriptedInput input)
    {
        if (level.levelState.IsLevelOver || player.IsDestroyed)
        {
            if (pressed)
                input.Release();
            pressed = false;
            return;
        }
        if (!pressed)
        {
            pointerX = Centre.X;
            input.MoveMouse(Centre.X, Centre.Y);
            input.Press();
            pressed = true;
            return;
        }
        if (MathF.Abs(pointerX - Centre.X) > 500f)
        {
            // Lift the finger; it comes down at the middle on the next frame.
            input.Release();
            pressed = false;
            return;
        }
        var position = player.Transform.Position;
        var here = road.Project(position);
        var ahead = road.Evaluate(road.Travel(here.percent, LookAhead));
        var target = ahead.position + (ahead.Right * Across(road.CalculateLength(0.0, here.percent) + LookAhead)) - position;
        var forward = player.Transform.Forward;
        float error = MathF.Atan2((forward.Z * target.X) - (forward.X * target.Z), (forward.X * target.X) + (forward.Z * target.Z)) * 57.29578f;
        float degrees = Math.Clamp(error * 0.25f, -4f, 4f);
        pointerX += degrees / ZelvoGame.InputSystem.SlideInputMultiplier * 128f;
        input.MoveMouse(pointerX, Centre.Y);
    }

    private float Across(float along)
    {
        if (along <= keys[0].Along)
            return keys[0].Across;
        for (int i = 1; i < keys.Count; i++)
        {
            if (along <= keys[i].Along)
                return keys[i - 1].Across + ((keys[i].Across - keys[i - 1].Across) * (along - keys[i - 1].Along) / MathF.Max(keys[i].Along - keys[i - 1].Along, 1e-3f));
        }
        return keys[^1].Across;
    }
}
