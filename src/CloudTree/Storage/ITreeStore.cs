using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Storage;

/// <summary>
/// Where the tree is kept between runs. The database applies writes in memory and answers a write only once the
/// store says it is durable; a store on another kind of storage can take the journal's place behind this interface.
/// </summary>
public interface ITreeStore : IAsyncDisposable
{
    /// <summary>
    /// The tree as it was when the store was last closed or killed; called once, before the first append.
    /// </summary>
    Task<TreeNode?> LoadAsync();

    /// <summary>
    /// Records a write whose result is rootAfter. Appends are made in order; the task completes once the write is
    /// durable, and then every earlier append is durable too.
    /// </summary>
    Task AppendAsync(TreeWrite write, TreeNode? rootAfter);
}
