using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Setup;

namespace RainbowRooms.Game.Tests;

/// <summary>
/// How a test starts its game: left as they are, a 1024 x 576 window, a data folder of its own, the repository's
/// assets, fixed device identity sources, seed 11, no intro and the settings unchanged.
/// </summary>
public sealed record GameOptions
{
    public bool ShowIntro { get; init; }

    /// <summary>A folder to start on (the test keeps it); null for a fresh one that goes with the game.</summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// A change to the game's settings before the scene is built (the cloud's address, its timeouts).
    /// </summary>
    public Func<GameSettings, GameSettings>? Configure { get; init; }

    public int Width { get; init; } = (int)MainScene.ReferenceResolution.X;
    public int Height { get; init; } = (int)MainScene.ReferenceResolution.Y;
    public IDeviceIdentitySources? DeviceSources { get; init; }
    public int Seed { get; init; } = 11;

    /// <summary>
    /// A folder of the test's own read through a loader of its own that logs to the game's Log, so a test of broken
    /// content neither sees nor spoils the pictures the other tests share; null for the repository's assets.
    /// </summary>
    public string? AssetsRoot { get; init; }
}
