using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Storage;

/// <summary>
/// One change that a shared store reports: the write as a client made it (which shapes the events listeners get)
/// and the whole tree after it.
/// </summary>
public sealed record TreeChange(TreeWrite Write, TreeNode? RootAfter);
