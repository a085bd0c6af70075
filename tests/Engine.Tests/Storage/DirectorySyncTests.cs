using RainbowRooms.Shared;

namespace RainbowRooms.Engine.Tests.Storage;

/// <summary>
/// Flushing a folder after a rename, as the preferences and the cloud's journal do: a folder is flushed whatever
/// its name is spelt in, and one that cannot be opened is an IOException naming it, which the savers log (on Linux,
/// where the tests run; elsewhere nothing is flushed).
/// </summary>
public sealed class DirectorySyncTests
{
    [Theory]
    [InlineData("saves")]
    [InlineData("Räume 房间 🌈")]
    public void FlushingAFolderAfterARename_Succeeds(string name)
    {
        using var folder = new TempFolder();
        var saved = folder.Write(Path.Combine(name, "preferences.json.tmp"), "{}");
        File.Move(saved, folder.PathOf(Path.Combine(name, "preferences.json")));

        DirectorySync.Flush(folder.PathOf(name));

        Assert.True(File.Exists(folder.PathOf(Path.Combine(name, "preferences.json"))));
    }

    [Fact]
    public void FlushingAMissingFolder_ThrowsNamingIt()
    {
        using var folder = new TempFolder();
        var missing = folder.PathOf("gone");

        var error = Assert.Throws<IOException>(() => DirectorySync.Flush(missing));

        Assert.Contains(missing, error.Message);
    }
}
