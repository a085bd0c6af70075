using System.Collections.Immutable;
using Etcdserverpb;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// The keys of the tree that a write works against, as etcd or the server's copy holds them: each key's value and
/// the revision that last changed it, and the revision at which they were read.
/// </summary>
internal sealed class StoredKeys
{
    private StoredKeys(IReadOnlyDictionary<TreePath, (TreeNode Value, long ModRevision)> keys, long revision)
    {
        Keys = keys;
        Revision = revision;
    }

    public IReadOnlyDictionary<TreePath, (TreeNode Value, long ModRevision)> Keys { get; }

    public long Revision { get; }

    public long ModRevisionOf(TreePath place) => Keys.TryGetValue(place, out var key) ? key.ModRevision : 0;

    /// <summary>Takes the keys from the answers of read requests made in one transaction.</summary>
    public static StoredKeys FromResponses(EtcdLayout layout, IEnumerable<ResponseOp> responses, long revision)
    {
        var keys = new Dictionary<TreePath, (TreeNode, long)>();
        foreach (var response in responses)
        {
            foreach (var kv in response.ResponseRange.Kvs)
            {
                if (layout.PlaceOf(kv.Key) is { } place && TreeJson.Parse(kv.Value.Span, place.Depth) is { } value)
                {
                    keys[place] = (value, kv.ModRevision);
                }
            }
        }

        return new StoredKeys(keys, revision);
    }

    /// <summary>Takes the keys at the given places from the server's copy of the tree, which the watch keeps.</summary>
    public static StoredKeys FromCopy(TreeNode? root, ImmutableDictionary<TreePath, long> modRevisions, IEnumerable<TreePath> places, long revision)
    {
        var keys = new Dictionary<TreePath, (TreeNode, long)>();
        foreach (var place in places)
        {
            var value = JsonTree.Get(root, place);
            if (value is not null && (place.Depth == EtcdLayout.RecordDepth || value is TreeLeaf) && modRevisions.TryGetValue(place, out var modRevision))
            {
                keys[place] = (value, modRevision);
            }
        }

        return new StoredKeys(keys, revision);
    }

    /// <summary>The part of the tree these keys hold.</summary>
    public TreeNode? Tree()
    {
        TreeNode? root = null;
        foreach (var (place, key) in Keys.OrderBy(key => key.Key.Depth))
        {
            root = JsonTree.Set(root, place, key.Value);
        }

        return root;
    }
}
