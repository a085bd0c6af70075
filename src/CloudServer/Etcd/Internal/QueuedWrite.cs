using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// A write waiting for its turn in one of the store's transactions: the write, the rules' check of it, and the
/// moment after which its request is refused.
/// </summary>
internal sealed class QueuedWrite(TreeWrite write, Action<TreeNode?, TreeNode?> check, DateTime deadline)
{
    public TreeWrite Write { get; } = write;

    public Action<TreeNode?, TreeNode?> Check { get; } = check;

    public DateTime Deadline { get; } = deadline;

    /// <summary>Completes once the write is in etcd and in this server's copy; fails with the refusal.</summary>
    public TaskCompletionSource Answered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
