using RainbowRooms.Engine.Storage;
using Platform = RainbowRooms.Engine.Storage.DataFolder.Platform;

namespace RainbowRooms.Engine.Tests.Storage;

/// <summary>
/// Each desktop's own place for a user's data, from the platform, its environment and the user's home folder.
/// </summary>
public class UserDataFolderTests
{
    [Theory]
    [InlineData(Platform.Linux, null, null, "/home/ann", "/home/ann/.local/share")]
    [InlineData(Platform.Linux, "/data/ann", null, "/home/ann", "/data/ann")]
    [InlineData(Platform.Linux, "", null, "/home/ann", "/home/ann/.local/share")]
    // A relative XDG_DATA_HOME is not a place at all, whatever the working folder is.
    [InlineData(Platform.Linux, "data", null, "/home/ann", "/home/ann/.local/share")]
    [InlineData(Platform.Linux, null, "C:\\Users\\ann\\AppData\\Local", "/home/ann/", "/home/ann/.local/share")]
    [InlineData(Platform.Windows, null, "C:\\Users\\ann\\AppData\\Local", "C:\\Users\\ann", "C:\\Users\\ann\\AppData\\Local")]
    [InlineData(Platform.Windows, "/data/ann", null, "C:\\Users\\ann", "C:\\Users\\ann\\AppData\\Local")]
    [InlineData(Platform.Windows, null, "", "C:\\Users\\ann\\", "C:\\Users\\ann\\AppData\\Local")]
    [InlineData(Platform.MacOS, "/data/ann", "C:\\Users\\ann\\AppData\\Local", "/Users/ann", "/Users/ann/Library/Application Support")]
    [InlineData(Platform.MacOS, null, null, "/Users/ann/", "/Users/ann/Library/Application Support")]
    public void EachPlatform_KeepsUserDataInItsOwnPlace(Platform platform, string? xdgDataHome, string? localAppData, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["LOCALAPPDATA"] = localAppData };

        Assert.Equal(expected, DataFolder.UserDataBase(platform, name => environment.GetValueOrDefault(name), home));
    }
}
