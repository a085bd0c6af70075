namespace RainbowRooms.CloudTree.Storage;

/// How the journal store keeps its folder small.
public sealed record JournalSettings
{
    /// Once the journal has grown by this much since the last snapshot, the whole tree is written to a new snapshot
    /// and the journal before it is removed.
    public long CompactAfterBytes { get; init; } = 16 * 1024 * 1024;
}
