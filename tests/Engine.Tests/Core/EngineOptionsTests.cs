/*
 * Checks how an EngineContext derives its data folder and window title from EngineOptions, and
 * which product names it refuses. A given path beats the environment variable, which beats the
 * folder named after the product.
 */
namespace Engine.Tests.Core;

public class EngineOptionsTests
{
    [Fact]
    public void DataFolder_AndTitle_ComeFromTheApplicationsOptions()
    {
        // A variable of this test's own, so that tests running beside it see nothing of it.
        var variable = "ENGINE_TEST_DATA_" + Guid.NewGuid().ToString("N");
        var folder = Path.Combine(Path.GetTempPath(), "engine-options-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Must run before the variable is set, so that the folder name comes from ProductName.
            using (var named = new EngineContext(new EngineOptions { ProductName = "candyapp", WindowTitle = "Candy App", DataDirectoryVariable = variable }))
            {
                Assert.Equal("candyapp", Path.GetFileName(named.PersistentDataPath));
                Assert.Equal("Candy App", named.WindowTitle);
            }
            Environment.SetEnvironmentVariable(variable, folder);
            using (var fromVariable = new EngineContext(new EngineOptions { ProductName = "candyapp", DataDirectoryVariable = variable }))
            {
                Assert.Equal(folder, fromVariable.PersistentDataPath);
                // With no WindowTitle given, the product name serves as the title.
                Assert.Equal("candyapp", fromVariable.WindowTitle);
            }
            using (var given = new EngineContext(new EngineOptions { DataDirectoryVariable = variable, PersistentDataPath = Path.GetTempPath() }))
                Assert.Equal(Path.GetTempPath(), given.PersistentDataPath);
        }
        finally
        {
            // Environment variables belong to the whole process, so this one is cleared even when
            // an assertion fails.
            Environment.SetEnvironmentVariable(variable, null);
        }
    }

    /// <summary>
    /// An empty name, one with a separator and one that means the parent folder each fail to name a
    /// single folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void ProductName_ThatCannotNameAFolder_IsRefused(string name) =>
        Assert.Throws<ArgumentException>(() => new EngineContext(new EngineOptions { ProductName = name }).Dispose());
}
