using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Storage;

/// <summary>
/// Where the tree is kept when several servers serve it side by side. Another server may change a record at any
/// moment, so the store, not the database, works a write out against the stored records, and it reports every
/// change, this server's and the others', in the one order the store made them.
/// </summary>
public interface ISharedTreeStore : IAsyncDisposable
{
    /// <summary>
    /// Loads the tree and starts following the store. onChange runs for every change, one at a time and in order:
    /// first, before the task completes, with the whole loaded tree, then with every later change. Called once.
    /// </summary>
    Task StartAsync(Action<TreeChange> onChange);

    /// <summary>
    /// Makes the write against the stored records; check is given the part of the tree the write touches as stored
    /// and as the write leaves it, and throws a TreeException when the write may not be made on it. Completes once
    /// the store has made the write durable and onChange has run for it, so this server's readers see it; fails with
    /// a TreeException when the write is refused or the store cannot be reached in time.
    /// </summary>
    Task CommitAsync(TreeWrite write, Action<TreeNode?, TreeNode?> check);

    /// <summary>
    /// Completes once this server's copy holds every write the store had made when it was called, so that a read
    /// finds what any server answered before it; fails with a TreeException of kind StorageFailed when the store
    /// cannot confirm that in time (a server cut off from the others refuses rather than answer from an old copy).
    /// </summary>
    Task CatchUpAsync();
}
