namespace RainbowRooms.Engine.Storage;

/// <summary>
/// Decides where the game keeps its preferences, log and picture cache: the `--data DIR` option, else the
/// RAINBOW_ROOMS_DATA environment variable, else the user's own data folder, which each desktop keeps in its own
/// place (UserDataBase). The installed game and the one built from source share it, so progress carries over.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "RAINBOW_ROOMS_DATA";

    /// <summary>The folder inside the user's data folder that is the game's own.</summary>
    public const string GameFolderName = "RainbowRooms";

    /// <summary>The desktops whose user data folders differ.</summary>
    public enum Platform { Linux, Windows, MacOS }

    /// <summary>The chosen folder as a full path, created if it was not there.</summary>
    public static string Resolve(string? option) =>
        Resolve(option, Environment.GetEnvironmentVariable(EnvironmentVariable),
            Path.Combine(UserDataBase(CurrentPlatform(), Environment.GetEnvironmentVariable, UserHome()), GameFolderName));

    internal static string Resolve(string? option, string? environmentValue, string userDataFolder)
    {
        var chosen = !string.IsNullOrEmpty(option) ? option
            : !string.IsNullOrEmpty(environmentValue) ? environmentValue
            : userDataFolder;
        return Directory.CreateDirectory(Path.GetFullPath(chosen)).FullName;
    }

    /// <summary>
    /// Where this platform keeps each user's application data: on Linux $XDG_DATA_HOME when it is an absolute path
    /// (the XDG rule: a relative one is ignored), else ~/.local/share; on Windows %LOCALAPPDATA%, else
    /// AppData\Local in the user's folder; on macOS ~/Library/Application Support. Only the platform, the
    /// environment and the home folder decide it.
    /// </summary>
    internal static string UserDataBase(Platform platform, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case Platform.Windows:
                var local = environment("LOCALAPPDATA");
                return !string.IsNullOrEmpty(local) ? local : Join('\\', home, "AppData", "Local");
            case Platform.MacOS:
                return Join('/', home, "Library", "Application Support");
            default:
                var xdg = environment("XDG_DATA_HOME");
                return !string.IsNullOrEmpty(xdg) && xdg.StartsWith('/') ? xdg : Join('/', home, ".local", "share");
        }
    }

    private static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    private static string UserHome() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    // Joined with the platform's own separator, so the choice reads the same whichever machine computes it.
    private static string Join(char separator, string first, params string[] rest) =>
        string.Join(separator, rest.Prepend(first.TrimEnd(separator)));
}
