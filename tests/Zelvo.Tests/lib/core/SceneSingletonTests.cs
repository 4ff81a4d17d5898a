/*
 * Checks how a SceneSingleton subclass obtains its one instance: by finding it in the scene,
 * loading a template or creating a new object. The small classes at the top differ in the sources,
 * the destroy-on-load flag and the resource path given to their attribute, and the tests read
 * Instance and look at the result and the log. A LibTestContext has to be open before any scene
 * object or singleton is touched, since instances belong to the current context. Failure shows as
 * a null Instance plus a logged error, not as an exception.
 */
using Engine;
using ZelvoLib.Core;

namespace Zelvo.Tests.Lib.Core;

/// <summary>
/// An object already in the scene wins over creating one, as Instance_OneInScene_IsFound shows: the
/// placed component is returned and no second one appears.
/// </summary>
[SceneSingleton([SceneSingletonAttribute.Type.ExistsInScene, SceneSingletonAttribute.Type.CreateOnNewSceneObject], true, "")]
public sealed class FoundOrMadeSingleton : SceneSingleton<FoundOrMadeSingleton>
{
    public int awakes;

    /// <summary>
    /// Counts awakenings, so a test can tell that the surviving instance was set up once and not
    /// again when a rival turned up.
    /// </summary>
    protected override void OnAwake() => awakes++;
}

/// <summary>
/// With the flag false the new object is moved to the persistent scene, so it outlives the scene
/// that was active when it was made.
/// </summary>
[SceneSingleton(SceneSingletonAttribute.Type.CreateOnNewSceneObject, false, "")]
public sealed class KeptSingleton : SceneSingleton<KeptSingleton>
{
}

/// <summary>
/// There is no creating source to fall back on, so an empty scene gives null and an error.
/// </summary>
[SceneSingleton(SceneSingletonAttribute.Type.ExistsInScene, true, "")]
public sealed class SceneOnlySingleton : SceneSingleton<SceneOnlySingleton>
{
}

/// <summary>
/// The template is tried first; if it is missing, a new object is made and nothing is logged as an
/// error.
/// </summary>
[SceneSingleton([SceneSingletonAttribute.Type.LoadedFromResources, SceneSingletonAttribute.Type.CreateOnNewSceneObject], true, ResourceSingleton.Path)]
public sealed class ResourceSingleton : SceneSingleton<ResourceSingleton>
{
    /// <summary>
    /// Serves both as the resource name and, with ".json" added, as the file's place below the
    /// resource root. Inside this class the name hides System.IO.Path.
    /// </summary>
    public const string Path = "singletons/ResourceSingleton";

    public int volume;
}

/// <summary>
/// Loading is the last source here, so its failure is reported instead of being passed over.
/// </summary>
[SceneSingleton(SceneSingletonAttribute.Type.LoadedFromResources, true, "")]
public sealed class NoPathSingleton : SceneSingleton<NoPathSingleton>
{
}

public sealed class UnmarkedSingleton : SceneSingleton<UnmarkedSingleton>
{
}

public class SceneSingletonTests
{
    [Fact]
    public void Instance_NoneInScene_CreatesOneOnANewObjectWithoutComplaining()
    {
        using var engine = new LibTestContext();
        // Asking whether an instance exists must not create one; the read of Instance below does
        // that.
        Assert.False(FoundOrMadeSingleton.InstanceExists);
        var instance = FoundOrMadeSingleton.Instance;
        Assert.NotNull(instance);
        Assert.Equal("FoundOrMadeSingleton Singleton", instance.SceneObject.Name);
        Assert.Equal(1, instance.awakes);
        Assert.Equal(0, engine.Context.Log.ErrorCount);
        Assert.Same(instance, FoundOrMadeSingleton.Instance);
        Assert.Equal(SceneManager.ActiveScene, instance.SceneObject.Scene); // destroyOnLoad: stays in its scene
    }

    [Fact]
    public void Instance_OneInScene_IsFound()
    {
        using var engine = new LibTestContext();
        var placed = new SceneObject("placed").AddComponent<FoundOrMadeSingleton>();
        Assert.Same(placed, FoundOrMadeSingleton.Instance);
        Assert.Single(SceneObject.FindObjectsByType<FoundOrMadeSingleton>());
    }

    [Fact]
    public void SecondBehaviour_DestroysItsOwnObject_AndTheFirstStays()
    {
        using var engine = new LibTestContext();
        var first = FoundOrMadeSingleton.Instance!;
        var intruder = new SceneObject("intruder");
        intruder.AddComponent<FoundOrMadeSingleton>();
        // The intruder is checked after a frame has run, so its destruction need not be immediate.
        engine.Frames(1);
        Assert.True(intruder.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, FoundOrMadeSingleton.Instance);
        Assert.Equal(1, first.awakes);
    }

    [Fact]
    public void DestroyedInstance_CountsAsNone_AndTheNextAccessMakesANewOne()
    {
        using var engine = new LibTestContext();
        var first = FoundOrMadeSingleton.Instance!;
        // Immediate destruction lets the next line check InstanceExists without running a frame.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.False(FoundOrMadeSingleton.InstanceExists);
        var second = FoundOrMadeSingleton.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void KeptSingleton_SurvivesTheUnloadOfItsScene()
    {
        using var engine = new LibTestContext();
        var level = SceneManager.CreateScene("Level");
        // Level becomes the active scene before the first access, so a singleton left in the
        // active scene would be lost when Level is unloaded.
        SceneManager.SetActiveScene(level);
        var kept = KeptSingleton.Instance!;
        Assert.Equal(SceneRegistry.PersistentSceneName, kept.SceneObject.Scene.Name);
        SceneManager.UnloadScene(level);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, KeptSingleton.Instance);
    }

    [Fact]
    public void Failures_AreLoggedAndLeaveNoInstance()
    {
        using var engine = new LibTestContext();
        Assert.Null(SceneOnlySingleton.Instance);
        // The message is matched literally, including the space before the full stop and the two
        // after it.
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "Cannot find an object with a SceneOnlySingleton .  Please add one to the scene."));
        Assert.Null(UnmarkedSingleton.Instance);
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "UnmarkedSingleton has no SceneSingleton attribute"));
    }

    [Fact]
    public void LoadedFromResources_InstantiatesTheTemplate()
    {
        string content = Path.Combine(Path.GetTempPath(), "zelvo-singleton-" + Guid.NewGuid().ToString("N"));
        try
        {
            byte[] file;
            // The template is authored in a context of its own, closed before the second one
            // opens, so the instance found later has to come from the file and not from the
            // authored object.
            using (new LibTestContext())
            {
                var authored = new SceneObject("Sound Settings");
                authored.AddComponent<ResourceSingleton>().volume = 8;
                file = Engine.Content.ContentWriter.WriteTemplate(authored, ResourceSingleton.Path);
            }
            Directory.CreateDirectory(Path.Combine(content, "singletons"));
            File.WriteAllBytes(Path.Combine(content, ResourceSingleton.Path + ".json"), file);

            using var engine = new LibTestContext();
            // The root must be set before the first read of Instance, which is what triggers the
            // load.
            Engine.Content.Resources.Root = content;
            var instance = ResourceSingleton.Instance!;
            Assert.Equal(8, instance.volume);
            // The template's name tells a loaded instance from the fallback, which would be called
            // "ResourceSingleton Singleton".
            Assert.Equal("Sound Settings", instance.SceneObject.Name);
            Assert.Equal(SceneManager.ActiveScene, instance.SceneObject.Scene);
            Assert.Equal(0, engine.Context.Log.ErrorCount);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void LoadedFromResources_MissingTemplate_FallsBackQuietly_OrReportsWhenLast()
    {
        using var engine = new LibTestContext();
        Engine.Content.Resources.Root = engine.DataDir; // an empty folder: no templates
        var made = ResourceSingleton.Instance!;
        Assert.Equal("ResourceSingleton Singleton", made.SceneObject.Name);
        Assert.Equal(0, engine.Context.Log.ErrorCount);

        Assert.Null(NoPathSingleton.Instance);
        Assert.True(engine.Context.Log.Contains(LogLevel.Error, "NoPathSingleton: the SceneSingleton attribute's resource path is not a valid resource location."));
    }

    [Fact]
    public void Instances_OfDifferentContexts_DoNotMix()
    {
        FoundOrMadeSingleton first;
        // Context a is disposed before b is opened, while first still holds a reference to the old
        // instance; b must not see it.
        using (var a = new LibTestContext())
            first = FoundOrMadeSingleton.Instance!;
        using var b = new LibTestContext();
        Assert.False(FoundOrMadeSingleton.InstanceExists);
        Assert.NotSame(first, FoundOrMadeSingleton.Instance);
    }
}
