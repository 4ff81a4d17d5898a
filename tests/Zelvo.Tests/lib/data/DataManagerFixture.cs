using System.Text;
using Engine;
using ZelvoLib.DataManagement;

namespace Zelvo.Tests.Lib.Store;

/// <summary>The store is process-wide, so every test that touches it runs in this one serial collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DataManagerCollection
{
    public const string Name = "DataManager";
}

/// <summary>Base of the store's tests: a context with an empty data folder and an unloaded store.</summary>
public abstract class DataManagerTestBase : IDisposable
{
    protected DataManagerTestBase()
    {
        Engine = new LibTestContext();
        DataManager.Unload();
    }

    protected LibTestContext Engine { get; }

    protected static string FilePath => DataManager.FilePath;

    public virtual void Dispose()
    {
        DataManager.Unload();
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A save file whose inner document is <paramref name="json"/>.</summary>
    protected static byte[] FileWithJson(string json) => DataFile.Wrap(Encoding.UTF8.GetBytes(json));

    protected void WriteFile(byte[] bytes)
    {
        Directory.CreateDirectory(Engine.DataDir);
        File.WriteAllBytes(FilePath, bytes);
    }

    /// <summary>The JSON document inside the save file, read with the standard decoder.</summary>
    protected static string JsonInFile() => DataFile.Unwrap(new MemoryStream(File.ReadAllBytes(FilePath)));

    protected int Errors => Engine.Context.Log.ErrorCount;

    protected bool Logged(string text) => Engine.Context.Log.Contains(LogLevel.Error, text);
}
