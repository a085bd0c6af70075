using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.CloudTree.Database.Internal;

/// <summary>
/// A write on its way through the database: queued to be applied, then applied to the working tree and waiting for
/// the store to make it durable, then shown to readers and answered.
/// </summary>
internal sealed class PendingWrite(Auth auth, TreeWrite write)
{
    public Auth Auth { get; } = auth;

    public TreeWrite Write { get; } = write;

    /// <summary>The tree after this write; set once the write has been applied.</summary>
    public TreeNode? RootAfter { get; set; }

    /// <summary>Completes when the store has made the write durable.</summary>
    public Task Durable { get; set; } = Task.CompletedTask;

    public TaskCompletionSource Answered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
