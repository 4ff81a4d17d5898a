using System.Diagnostics;
using System.Runtime.InteropServices;
using Zelvo.App;

namespace App.Tests;

/// <summary>
/// The folder a player is handed: the app published self-contained for linux-x64 (the README's "Ship it" command)
/// runs from its folder with no .NET installed beside it. Publishing builds every project once more in Release, into
/// a build folder of its own, so this class runs beside the others rather than before them; filter it out with
/// <c>--filter Category!=Publish</c> while iterating.
/// </summary>
[Trait("Category", "Publish")]
public sealed class PublishedAppTests : IDisposable
{
    private const int PublishTimeoutSeconds = 600;

    private readonly string work = Directory.CreateTempSubdirectory("zelvo-publish-test-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    [SkippableFact]
    public void Published_SelfContainedForLinux_RunsHeadlessFromItsFolder()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64, "the shipped folder is built for linux-x64");
        string folder = Path.Combine(work, "zelvo");
        var (code, output) = Publish(folder);
        Skip.If(code != 0 && Offline(output), "publishing needs the linux-x64 runtime packages, which are not in the local NuGet cache, and no package source answers");
        Assert.True(code == 0, $"dotnet publish exited {code}:\n{output}");
        string executable = Path.Combine(folder, "zelvo");
        Assert.True(File.Exists(executable), $"no executable 'zelvo' in {folder}");
        // The runtime takes assembly names ignoring case (and so do some players' file systems): no two files may differ only so.
        var twins = Directory.GetFiles(folder).GroupBy(f => Path.GetFileName(f), StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(twins);

        // Started from another folder, with no .NET to be found: it brings its runtime and finds its content beside itself.
        string elsewhere = Directory.CreateDirectory(Path.Combine(work, "elsewhere")).FullName;
        string logs = Path.Combine(work, "logs");
        var environment = new Dictionary<string, string?> { ["DOTNET_ROOT"] = Path.Combine(work, "no-dotnet"), [LogFile.FolderVariable] = logs };
        var run = AppProcess.Start(new ProcessStartInfo(executable, ["--headless", "--frames", "30", "--data-dir", Path.Combine(work, "data")])
        {
            WorkingDirectory = elsewhere,
        }, environment);

        Assert.True(run.Code == 0, $"exit {run.Code}: {string.Join(" | ", run.ErrorLines)}");
        Assert.Empty(run.ErrorLines);
        Assert.Equal("frames: 30", run.Output.Trim());
        Assert.Contains("Info: started: zelvo --headless --frames 30", File.ReadAllText(Path.Combine(logs, LogFile.FileName)), StringComparison.Ordinal);

        var help = AppProcess.Start(new ProcessStartInfo(executable, ["--help"]) { WorkingDirectory = elsewhere }, environment);
        Assert.True(help.Code == 0, string.Join(" | ", help.ErrorLines));
        Assert.Equal("zelvo [options]", HelpText.UsageLine(help.Output));
    }

    /// <summary>Runs the README's publish command into <paramref name="folder"/>, building in a folder of its own so that the checkout's builds are left alone.</summary>
    private (int Code, string Output) Publish(string folder)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            ["publish", Path.Combine(Repository.Root, "src", "App"), "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", folder,
             "--artifacts-path", Path.Combine(work, "build"), "--disable-build-servers", "--nologo", "-v", "q"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Repository.Root,
        };
        // The test host's own build settings are not the publish's.
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(name);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(PublishTimeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, $"stopped after {PublishTimeoutSeconds} s\n{stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>True when the publish failed for want of packages it could not fetch (NU1101 to NU1103: not found; NU1301: no source answered).</summary>
    private static bool Offline(string output) =>
        new[] { "NU1101", "NU1102", "NU1103", "NU1301" }.Any(code => output.Contains(code, StringComparison.Ordinal));
}
