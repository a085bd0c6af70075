using RainbowRooms.Game.Cloud;

namespace RainbowRooms.Game.Setup;

/// What the game is started with: where its assets and data live, whether the intro plays, which cloud database it
/// mirrors to (none: the embedded one in the data folder) and where the device identity comes from.
public sealed record GameSettings(string AssetsRoot, string DataFolder, IDeviceIdentitySources DeviceSources)
{
    public bool ShowDemoScreen { get; init; } = true;

    /// The cloud server's address; empty keeps the database embedded in the data folder. The game registers with
    /// the server itself and never holds the server's own secret.
    public string CloudUrl { get; init; } = "";

    /// How long a cloud request may take before it reports failure, so an unanswered request never leaves the unlock
    /// button disabled or a star waiting for ever.
    public TimeSpan CloudRequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// The page the reachability test fetches.
    public string ReachabilityTestUrl { get; init; } = "";
}
