using RainbowRooms.Engine.Content;

namespace RainbowRooms.Game.Setup;

/// <summary>
/// Where the game's pictures, sounds and layouts are: RAINBOW_ROOMS_ASSETS names another folder (a packager's or an
/// artist's), else the engine looks from the program's own folder upwards.
/// </summary>
public static class AssetsFolder
{
    public const string EnvironmentVariable = "RAINBOW_ROOMS_ASSETS";

    /// <summary>
    /// The assets folder; throws when there is none, since the game cannot start without its pictures.
    /// </summary>
    public static string Find() => Resources.FindAssetsRoot(EnvironmentVariable);
}
