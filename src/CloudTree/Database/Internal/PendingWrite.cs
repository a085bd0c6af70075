using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Database.Internal;

/// A write applied to the working tree but not yet known to be durable, waiting to be shown to readers.
internal sealed record PendingWrite(long Sequence, TreeWrite Write, TreeNode? RootAfter);
