using Google.Protobuf;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// The values this server's transactions put, both as the bytes sent and as the trees they were made from. The
/// watch nearly always brings a server's own transaction back before etcd's answer to it arrives, and the copy then
/// takes the trees in instead of parsing the same bytes again: a key that holds exactly the bytes this server put
/// holds the tree it put, and a write key that holds exactly the list it wrote lists its writes, whoever made the
/// change. Knowing a value only saves work, so a value forgotten is parsed as any other.
/// </summary>
internal sealed class OwnPuts
{
    /// <summary>
    /// Values kept at most; past it they are all forgotten (the watch only fails to bring its own transactions
    /// back when it loads the tree anew, and a transaction that failed is forgotten at once).
    /// </summary>
    private const int MaxKept = 4096;

    private readonly Lock gate = new();
    private readonly Dictionary<ByteString, (ByteString Value, TreeNode Node)> records = [];
    private readonly Dictionary<ByteString, IReadOnlyList<TreeWrite>> writeLists = [];

    /// <summary>The transaction is about to be sent.</summary>
    public void Expect(WritePlan plan)
    {
        lock (gate)
        {
            if (records.Count + plan.Puts.Count > MaxKept)
            {
                records.Clear();
                writeLists.Clear();
            }

            foreach (var put in plan.Puts)
            {
                records[put.Key] = (put.Value, put.Node);
            }

            writeLists[plan.WriteList] = [.. plan.Writes.Select(queued => queued.Write)];
        }
    }

    /// <summary>The transaction failed, or its values are in the copy already: the watch will not need them.</summary>
    public void Forget(WritePlan plan)
    {
        lock (gate)
        {
            foreach (var put in plan.Puts)
            {
                if (records.TryGetValue(put.Key, out var kept) && kept.Value.Equals(put.Value))
                {
                    records.Remove(put.Key);
                }
            }

            writeLists.Remove(plan.WriteList);
        }
    }

    /// <summary>The tree this server put at the key as these bytes; null when it did not.</summary>
    public TreeNode? Take(ByteString key, ByteString value)
    {
        lock (gate)
        {
            if (records.TryGetValue(key, out var kept) && kept.Value.Equals(value))
            {
                records.Remove(key);
                return kept.Node;
            }

            return null;
        }
    }

    /// <summary>The writes of the list this server wrote as these bytes; null when it did not.</summary>
    public IReadOnlyList<TreeWrite>? TakeWrites(ByteString list)
    {
        lock (gate)
        {
            return writeLists.Remove(list, out var writes) ? writes : null;
        }
    }
}
