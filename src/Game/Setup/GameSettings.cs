using RainbowRooms.Game.Cloud;

namespace RainbowRooms.Game.Setup;

/// <summary>
/// What the game is started with: where its assets and data live, whether the intro plays, which cloud database it
/// mirrors to (none: the embedded one in the data folder) and where the device identity comes from.
/// </summary>
public sealed record GameSettings(string AssetsRoot, string DataFolder, IDeviceIdentitySources DeviceSources)
{
    public bool ShowDemoScreen { get; init; } = true;

    /// <summary>
    /// The cloud server's address; empty keeps the database embedded in the data folder. The game registers with
    /// the server itself and never holds the server's own secret.
    /// </summary>
    public string CloudUrl { get; init; } = "";

    /// <summary>
    /// How long a cloud request may take before it reports failure, so an unanswered request never leaves the unlock
    /// button disabled or a star waiting for ever.
    /// </summary>
    public TimeSpan CloudRequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The page the reachability test fetches.</summary>
    public string ReachabilityTestUrl { get; init; } = "";
}
