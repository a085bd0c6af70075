namespace RainbowRooms.CloudTree.Storage;

/// <summary>How the journal store keeps its folder small.</summary>
public sealed record JournalSettings
{
    /// <summary>
    /// Once the journal has grown by this much since the last snapshot, the whole tree is written to a new snapshot
    /// and the journal before it is removed.
    /// </summary>
    public long CompactAfterBytes { get; init; } = 16 * 1024 * 1024;
}
