namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// Finds the game's assets folder: the one the game's environment variable names, else the nearest one above the
/// program that holds rooms (assets/Rooms), else the nearest assets folder at all; and the file a resource path names
/// in it.
/// </summary>
internal static class AssetsRoot
{
    /// <summary>
    /// environmentVariable is the variable's name (for the messages), environmentValue what it holds; without a
    /// variable only the walk upwards counts.
    /// </summary>
    public static string Find(string? environmentVariable, string? environmentValue, string startFolder)
    {
        if (environmentVariable != null && !string.IsNullOrEmpty(environmentValue))
        {
            return Directory.Exists(environmentValue)
                ? Path.GetFullPath(environmentValue)
                : throw new DirectoryNotFoundException($"{environmentVariable} names {environmentValue}, which is not a folder");
        }

        var found = Upwards(startFolder, Path.Combine("assets", "Rooms")) ?? Upwards(startFolder, "assets");
        return found != null
            ? Path.Combine(found, "assets")
            : throw new DirectoryNotFoundException(environmentVariable == null
                ? $"no assets folder in {startFolder} or above it"
                : $"no assets folder in {startFolder} or above it; set {environmentVariable} to the game's assets folder");
    }

    /// <summary>
    /// The file of a resource path (Rooms/Kitchen/Color/Chair1) with this extension, or null when there is none.
    /// </summary>
    public static string? ExistingFile(string root, string path, string extension)
    {
        var file = Path.Combine(root, path + extension);
        return File.Exists(file) ? file : null;
    }

    private static string? Upwards(string startFolder, string inside)
    {
        for (var folder = new DirectoryInfo(Path.GetFullPath(startFolder)); folder != null; folder = folder.Parent)
        {
            if (Directory.Exists(Path.Combine(folder.FullName, inside)))
            {
                return folder.FullName;
            }
        }

        return null;
    }
}
