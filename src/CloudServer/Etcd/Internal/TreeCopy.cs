using System.Collections.Immutable;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// This server's copy of the tree as etcd held it at one revision, with the revision that last changed each key.
/// </summary>
internal sealed record TreeCopy(TreeNode? Root, ImmutableDictionary<TreePath, long> ModRevisions, long Revision)
{
    public static TreeCopy Empty { get; } = new(null, ImmutableDictionary<TreePath, long>.Empty, 0);
}
