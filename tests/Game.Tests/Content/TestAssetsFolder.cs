using RainbowRooms.Game.Setup;

namespace RainbowRooms.Game.Tests.Content;

/// <summary>
/// An assets folder of a test's own: the real character, interface and sounds, and copies of a few real rooms that
/// the test may damage, listed in a rooms.json of their own.
/// </summary>
public sealed class TestAssetsFolder : IDisposable
{
    private static readonly string RealRoot = AssetsFolder.Find();

    public TestAssetsFolder(params string[] rooms)
    {
        Root = Directory.CreateTempSubdirectory("rr-assets-").FullName;
        // Only the rooms are damaged, so the rest is linked rather than copied.
        foreach (var shared in new[] { "Character", "Other", "Sounds" })
        {
            Directory.CreateSymbolicLink(Path.Combine(Root, shared), Path.Combine(RealRoot, shared));
        }

        foreach (var room in rooms)
        {
            Copy(Path.Combine(RealRoot, "Rooms", room), Path.Combine(Root, "Rooms", room));
        }

        File.WriteAllText(Path.Combine(Root, "Rooms", "rooms.json"), $$"""{ "rooms": [{{string.Join(", ", rooms.Select(r => $"\"{r}\""))}}] }""");
    }

    public string Root { get; }

    /// <summary>The full name of a file under the folder, from a path like "Rooms/Kitchen/room.json".</summary>
    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Dispose() => Directory.Delete(Root, true);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
