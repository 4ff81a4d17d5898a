using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>
/// The content folder watched while frames run. The operating system reports a change when it likes; the tests wait
/// for the report to arrive, then count frames, which the watcher goes by from there.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class ContentWatcherTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly string root = Directory.CreateTempSubdirectory("zelvo-watch-").FullName;
    private readonly TestEngine engine = new();
    private readonly ContentWatcher watcher;
    private readonly List<ContentChange> changes = new();

    public ContentWatcherTests()
    {
        Write("materials/Red", """{ "kind": "asset", "type": "Material", "fields": { "color": "#FF0000" } }""");
        ContentService.Of(engine.Context).Root = root;
        watcher = new ContentWatcher(engine.Context);
        watcher.Changed += changes.Add;
    }

    public void Dispose()
    {
        watcher.Dispose();
        engine.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private void Write(string name, string text, string extension = ".json")
    {
        var path = Path.Combine(root, name + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Waits (at most a minute) until the system has reported a change, and a little longer for the rest of one save's reports.</summary>
    private void AwaitReport()
    {
        Assert.True(SpinWait.SpinUntil(() => watcher.Arrived > 0, TimeSpan.FromMinutes(1)), "the system never reported the change");
        Thread.Sleep(300);
    }

    [Fact]
    public void SavedFile_IsReportedOnceTheFolderIsQuiet_ByItsResourceName_AndItsCacheIsForgotten()
    {
        var before = Resources.Load<Material>("materials/Red")!;
        Assert.Equal(1f, before.color.r);

        Write("materials/Red", """{ "kind": "asset", "type": "Material", "fields": { "color": "#0000FF" } }""");
        // Neither an editor's backup nor a note is content.
        Write("materials/Red", "old", ".json~");
        Write("notes", "words", ".txt");
        AwaitReport();

        int quietFrames = (int)MathF.Ceiling(ContentWatcher.QuietSeconds / Frame);
        engine.Frames(quietFrames - 1, Frame);
        Assert.Empty(changes);
        engine.Frames(2, Frame);

        var change = Assert.Single(changes);
        Assert.Equal(["materials/Red"], change.Names);
        Assert.Equal(["materials/Red"], change.Used);
        var after = Resources.Load<Material>("materials/Red")!;
        Assert.NotSame(before, after);
        Assert.Equal(1f, after.color.b);
        Assert.Equal(1f, before.color.r);
    }

    [Fact]
    public void NewFile_NotLoadedBefore_IsReportedAsNotInUse()
    {
        Write("materials/Green", """{ "kind": "asset", "type": "Material", "fields": { "color": "#00FF00" } }""");
        AwaitReport();
        engine.Frames(10, Frame);

        var change = Assert.Single(changes);
        Assert.Equal(["materials/Green"], change.Names);
        Assert.Empty(change.Used);
    }

    [Fact]
    public void Frames_WhileNothingChanges_ReportNothing_AndAllocateNothing()
    {
        engine.Frames(10, Frame);
        long allocated = Allocations.Of(() => engine.Frames(200, Frame));
        Assert.Equal(0, allocated);
        Assert.Empty(changes);
    }
}
