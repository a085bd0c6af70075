namespace RainbowRooms.Engine.Storage;

/// Decides where the game keeps its preferences, log and picture cache: the `--data DIR` option, else the
/// RAINBOW_ROOMS_DATA environment variable, else the user's own data folder (~/.local/share/RainbowRooms on Linux).
public static class DataFolder
{
    public const string EnvironmentVariable = "RAINBOW_ROOMS_DATA";

    /// The chosen folder as a full path, created if it was not there.
    public static string Resolve(string? option) =>
        Resolve(option, Environment.GetEnvironmentVariable(EnvironmentVariable), UserDataFolder());

    internal static string Resolve(string? option, string? environmentValue, string userDataFolder)
    {
        var chosen = !string.IsNullOrEmpty(option) ? option
            : !string.IsNullOrEmpty(environmentValue) ? environmentValue
            : userDataFolder;
        return Directory.CreateDirectory(Path.GetFullPath(chosen)).FullName;
    }

    private static string UserDataFolder() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        "RainbowRooms");
}
