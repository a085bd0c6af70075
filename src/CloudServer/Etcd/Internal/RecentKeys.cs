using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// What the store's writer knows of keys ahead of its copy: the values its own transactions left and the values a
/// failed transaction read, each as of the revision it was known at. The next transaction works against them at once
/// instead of waiting for the watch to bring them into the copy; should another server have changed a key since,
/// the transaction's comparison of revisions fails and the key is read anew, as with the copy.
/// </summary>
internal sealed class RecentKeys
{
    private readonly Lock gate = new();
    private readonly Dictionary<TreePath, (TreeNode? Value, long ModRevision, long Revision)> keys = [];

    /// <summary>The stored keys at the places, each from whichever is newer: this knowledge or the copy.</summary>
    public StoredKeys Stored(TreeCopy copy, IReadOnlyList<TreePath> places)
    {
        lock (gate)
        {
            return StoredUnderGate(copy, places);
        }
    }

    /// <summary>
    /// A transaction of this server's made these keys so at the revision (a null value deleted the key).
    /// </summary>
    public void Wrote(IEnumerable<KeyValuePair<TreePath, TreeNode?>> changed, long revision)
    {
        lock (gate)
        {
            foreach (var (place, value) in changed)
            {
                keys[place] = (value, value is null ? 0 : revision, revision);
            }
        }
    }

    /// <summary>
    /// A failed transaction read the keys at these places as they stand at the stored keys' revision.
    /// </summary>
    public void Read(IEnumerable<TreePath> places, StoredKeys stored)
    {
        lock (gate)
        {
            foreach (var place in places)
            {
                keys[place] = stored.Keys.TryGetValue(place, out var key) ? (key.Value, key.ModRevision, stored.Revision) : (null, 0, stored.Revision);
            }
        }
    }

    private StoredKeys StoredUnderGate(TreeCopy copy, IReadOnlyList<TreePath> places)
    {
        if (keys.Count > 0)
        {
            // The copy has caught up with whatever it has reached; only newer knowledge is kept.
            foreach (var (place, known) in keys)
            {
                if (known.Revision <= copy.Revision)
                {
                    keys.Remove(place);
                }
            }
        }

        var stored = new Dictionary<TreePath, (TreeNode, long)>();
        foreach (var place in places)
        {
            if (keys.TryGetValue(place, out var known))
            {
                if (known.Value is not null)
                {
                    stored[place] = (known.Value, known.ModRevision);
                }

                continue;
            }

            var value = JsonTree.Get(copy.Root, place);
            if (value is not null && (place.Depth == EtcdLayout.RecordDepth || value is TreeLeaf) && copy.ModRevisions.TryGetValue(place, out var modRevision))
            {
                stored[place] = (value, modRevision);
            }
        }

        return new StoredKeys(stored, copy.Revision);
    }
}
