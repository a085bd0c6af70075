using RainbowRooms.Engine.Content.Internal;

namespace RainbowRooms.Engine.Tests.Content;

/// <summary>How the game finds its assets folder from wherever it was started.</summary>
public class AssetsRootTests
{
    private const string Variable = "GAME_ASSETS";

    [Theory]
    // A folder with rooms wins over a nearer assets folder without them (a build output copying a few files).
    [InlineData(new[] { "game/assets/Rooms", "game/bin/Debug/assets" }, "game/bin/Debug/net10.0", "game/assets")]
    [InlineData(new[] { "game/assets/Rooms" }, "game/assets/Rooms/Kitchen", "game/assets")]
    [InlineData(new[] { "game/tools/assets" }, "game/tools/bin", "game/tools/assets")]
    // An installed game's assets lie beside its program, whatever lies in the folders above it.
    [InlineData(new[] { "usr/assets/Rooms", "usr/lib/rainbow-rooms/assets/Rooms" }, "usr/lib/rainbow-rooms", "usr/lib/rainbow-rooms/assets")]
    public void WalksUpToTheNearestAssetsFolder_PreferringOneWithRooms(string[] folders, string start, string expected)
    {
        using var folder = new TempFolder();
        foreach (var made in folders)
        {
            Directory.CreateDirectory(folder.PathOf(made));
        }

        Directory.CreateDirectory(folder.PathOf(start));

        Assert.Equal(folder.PathOf(expected), AssetsRoot.Find(Variable, null, folder.PathOf(start)));
    }

    [Fact]
    public void EnvironmentVariable_WinsOverTheWalk()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.PathOf("game/assets/Rooms"));
        var elsewhere = Directory.CreateDirectory(folder.PathOf("elsewhere/art")).FullName;

        Assert.Equal(elsewhere, AssetsRoot.Find(Variable, elsewhere, folder.PathOf("game")));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData(null)]
    public void NoAssetsFolder_ThrowsSayingWhatToSet(string? environment)
    {
        using var folder = new TempFolder();
        var start = Directory.CreateDirectory(folder.PathOf("game/bin")).FullName;

        var error = Assert.Throws<DirectoryNotFoundException>(() =>
            AssetsRoot.Find(Variable, environment == null ? null : folder.PathOf(environment), start));

        Assert.Contains(Variable, error.Message);
    }
}
