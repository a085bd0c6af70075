using RainbowRooms.Engine.Storage;

namespace RainbowRooms.Engine.Tests.Storage;

/// <summary>Where the game keeps its data: the option, then the environment, then the user's own folder.</summary>
public class DataFolderTests
{
    // Names stand for folders inside the test's own folder; null and "" stand for themselves.
    [Theory]
    [InlineData("option", "environment", "option")]
    [InlineData(null, "environment", "environment")]
    [InlineData("", "environment", "environment")]
    [InlineData(null, null, "user")]
    [InlineData(null, "", "user")]
    public void Option_ThenEnvironment_ThenUserFolder(string? option, string? environment, string expected)
    {
        using var folder = new TempFolder();
        string? Inside(string? name) => string.IsNullOrEmpty(name) ? name : folder.PathOf(name);

        var chosen = DataFolder.Resolve(Inside(option), Inside(environment), folder.PathOf("user"));

        Assert.Equal(folder.PathOf(expected), chosen);
        Assert.True(Directory.Exists(chosen));
    }

    [Fact]
    public void PublicResolve_UsesAndCreatesTheGivenFolder()
    {
        using var folder = new TempFolder();
        var wanted = folder.PathOf("data/nested");

        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }
}
