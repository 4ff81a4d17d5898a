// Writes the contact sheet of every level's start (docs/levels.png unless --out names another file):
//     dotnet run --project tools/LevelSheet [-- --out FILE --frames N --jobs N --columns N --shots DIR --no-build]
// It builds the app (Release) from this checkout, runs it once per level of the level list under xvfb-run with
// `--level N --frames N --screenshot FILE` (through the game's own level flow, so the bar shows that level's
// number), and lays the screenshots out in rows, each captioned with that number and the level's scene name.
// With --shots the full-size screenshots are kept in DIR as well (levelN.png). Run it from anywhere inside the
// repository after changing a level or the look of the game, look at the image it
// writes, and commit it.
// With --difficulty it draws the difficulty curve instead (docs/difficulty.png unless --out names another file): it
// lets the app's bot play the whole level list headless (--autoplay --headless) and charts, level by level in
// playing order, the closest calls the bot reports (its least room to a hazard and to the road's edge) and the
// seconds each level took.

using System.Diagnostics;
using Engine;
using Engine.Content;
using Game;
using LevelSheet;
using ZelvoGame;
using ZelvoLib.Utils;

const string usage = "usage: LevelSheet [--out FILE] [--frames N] [--jobs N] [--columns N] [--shots DIR] [--no-build] | --difficulty [--out FILE] [--no-build]";

string? output = null, keep = null;
int frames = 30, jobs = Math.Clamp(Environment.ProcessorCount / 4, 1, 4), columns = 5;
bool build = true, difficulty = false;
for (int i = 0; i < args.Length; i++)
{
    string arg = args[i];
    string? Value() => i + 1 < args.Length ? args[++i] : null;
    bool ok = arg switch
    {
        "--out" => (output = Value()) is not null,
        "--shots" => (keep = Value()) is not null,
        "--frames" => int.TryParse(Value(), out frames) && frames > 0,
        "--jobs" => int.TryParse(Value(), out jobs) && jobs > 0,
        "--columns" => int.TryParse(Value(), out columns) && columns > 0,
        "--no-build" => !(build = false),
        "--difficulty" => difficulty = true,
        _ => false,
    };
    if (!ok)
    {
        Console.Error.WriteLine(arg is "--out" or "--shots" or "--frames" or "--jobs" or "--columns"
            ? $"LevelSheet: {arg} needs a value{(arg is "--out" or "--shots" ? "" : ", a whole number above 0")}."
            : $"LevelSheet: '{arg}' is not an option.");
        Console.Error.WriteLine(usage);
        return 2;
    }
}

var root = Repository.Root(Environment.CurrentDirectory);
if (root is null)
{
    Console.Error.WriteLine("LevelSheet: run it inside the repository (no Zelvo.slnx above the current folder).");
    return 2;
}
output = Path.GetFullPath(output ?? Path.Combine(root, "docs", difficulty ? "difficulty.png" : "levels.png"));
var content = Path.Combine(root, "content");
if (!difficulty && Repository.OnPath("xvfb-run") is null)
{
    Console.Error.WriteLine("LevelSheet: xvfb-run is not installed (apt-get install xvfb xauth): the app is photographed in a window on a private X screen.");
    return 2;
}

var app = Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "zelvo.dll");
if (build)
{
    Console.WriteLine("building the app (Release) ...");
    var (code, text) = Capture.Run("dotnet", ["build", Path.Combine(root, "src", "App"), "-c", "Release", "--nologo", "-v", "q"], root, 600);
    if (code != 0)
    {
        Console.Error.WriteLine(text);
        Console.Error.WriteLine("LevelSheet: the app did not build.");
        return 1;
    }
}
if (!File.Exists(app))
{
    Console.Error.WriteLine($"LevelSheet: {app} does not exist; run without --no-build.");
    return 1;
}

if (difficulty)
{
    var data = Directory.CreateTempSubdirectory("zelvo-difficulty-");
    try
    {
        Console.WriteLine("the bot plays every level (headless) ...");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var (code, text) = Capture.Run(dotnet, [app, "--autoplay", "--headless", "--content", content, "--data-dir", data.FullName], Path.GetDirectoryName(app)!, 1200);
        var plays = DifficultyChart.Parse(text);
        if (plays.Count == 0)
        {
            Console.Error.WriteLine(text);
            Console.Error.WriteLine($"LevelSheet: the bot reported no level (exit code {code}).");
            return 1;
        }
        foreach (var p in plays)
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"#{p.Level} {p.Scene}: {(p.Won ? "won" : "lost")} in {p.Seconds:0.0} s, {p.HazardMargin:0.00} to a hazard, {p.EdgeMargin:0.00} to the edge"));
        var chart = DifficultyChart.Draw(plays);
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        Png.Write(output, chart);
        Console.WriteLine($"{Path.GetRelativePath(Environment.CurrentDirectory, output)}: {chart.Width} x {chart.Height}, {plays.Count} levels{(code == 0 ? "" : $"; the bot did not win them all (exit code {code})")}");
        return code == 0 ? 0 : 1;
    }
    finally
    {
        data.Delete(recursive: true);
    }
}

string[] scenes;
using (var context = new EngineContext(new EngineOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath(), ContentRoot = content }))
{
    GameContent.Register(context);
    if (ContentService.Of(context).Load(ResourcesPath.DefLevelList, typeof(LevelListScriptable), out var problem) is not LevelListScriptable list)
    {
        Console.Error.WriteLine($"LevelSheet: DefLevelList: {problem}");
        return 1;
    }
    scenes = list.levels.Select(l => l.scenePath).ToArray();
}
if (scenes.Length == 0)
{
    Console.Error.WriteLine("LevelSheet: DefLevelList lists no levels.");
    return 1;
}

var work = Directory.CreateTempSubdirectory("zelvo-level-sheet-");
try
{
    var shots = new string[scenes.Length];
    var failures = new List<string>();
    using var slots = new SemaphoreSlim(jobs);
    var tasks = Enumerable.Range(0, scenes.Length).Select(async level =>
    {
        await slots.WaitAsync().ConfigureAwait(false);
        try
        {
            var shot = Path.Combine(work.FullName, $"level{level}.png");
            var problem = await Task.Run(() => Capture.Level(app, content, level, frames, shot, Path.Combine(work.FullName, $"data{level}"))).ConfigureAwait(false);
            lock (failures)
            {
                if (problem is null)
                {
                    shots[level] = shot;
                    Console.WriteLine($"level {level} ({scenes[level]}): photographed");
                }
                else
                    failures.Add($"level {level} ({scenes[level]}): {problem}");
            }
        }
        finally
        {
            slots.Release();
        }
    }).ToArray();
    await Task.WhenAll(tasks).ConfigureAwait(false);
    if (failures.Count > 0)
    {
        foreach (var f in failures.Order(StringComparer.Ordinal))
            Console.Error.WriteLine($"LevelSheet: {f}");
        return 1;
    }

    var captions = scenes.Select((s, n) => $"#{n}  {Path.GetFileName(s)}").ToArray();
    var sheet = ContactSheet.Compose(shots.Select(Png.Read).ToList(), captions, columns);
    Directory.CreateDirectory(Path.GetDirectoryName(output)!);
    Png.Write(output, sheet);
    if (keep is not null)
    {
        Directory.CreateDirectory(keep);
        foreach (var shot in shots)
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
    }
    Console.WriteLine($"{Path.GetRelativePath(Environment.CurrentDirectory, output)}: {sheet.Width} x {sheet.Height}, {scenes.Length} levels, {new FileInfo(output).Length / 1024} KB");
    return 0;
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine($"LevelSheet: {e.Message}");
    return 1;
}
finally
{
    work.Delete(recursive: true);
}
