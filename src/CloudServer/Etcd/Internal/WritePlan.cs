using Etcdserverpb;
using Google.Protobuf;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// Which keys a batch of writes works against and how it becomes one etcd transaction. Writes inside records
/// compare the revision of each record they change (and of any plain value above it that they replace), so the
/// transaction fails when another server changed one of them meanwhile and is worked out again on the new values.
/// A write of a whole top-level place or of the root replaces every key below it and goes alone; it fails when a
/// key was created there after it was read, so that no record another server added meanwhile is left behind.
/// </summary>
internal sealed class WritePlan
{
    /// <summary>
    /// Keys one transaction may compare and write: etcd takes at most 128 operations of each kind (unless started
    /// with a larger --max-txn-ops), and the write key takes one.
    /// </summary>
    public const int MaxKeys = 120;

    private readonly EtcdLayout layout;
    private readonly List<QueuedWrite> writes = [];
    private readonly List<TreePath> points = [];
    private readonly HashSet<TreePath> pointSet = [];
    private readonly List<TreePath> ranges = [];

    public WritePlan(EtcdLayout layout, QueuedWrite first)
    {
        this.layout = layout;
        writes.Add(first);
        foreach (var written in first.Write.WrittenPaths)
        {
            if (written.IsRoot || written.Depth < EtcdLayout.RecordDepth)
            {
                AddOnce(ranges, written);
            }
        }

        AddPoints(first.Write);
    }

    /// <summary>
    /// The writes of the plan, in the order they were made; those the rules refused are gone after Transaction.
    /// </summary>
    public IReadOnlyList<QueuedWrite> Writes => writes;

    /// <summary>
    /// The places of single keys the transaction compares; only these matter when no whole place is replaced.
    /// </summary>
    public IReadOnlyList<TreePath> Points => points;

    /// <summary>
    /// True when the write replaces a whole top-level place or the root, whose keys the server's copy cannot list
    /// with certainty, so they are read from etcd first.
    /// </summary>
    public bool ReplacesPlaces => ranges.Count > 0;

    /// <summary>The keys the last transaction worked out sets, with their new values (null deletes the key).</summary>
    public IReadOnlyList<KeyValuePair<TreePath, TreeNode?>> Changed { get; private set; } = [];

    /// <summary>The puts of records the last transaction worked out: each key, its value's bytes and its tree.</summary>
    public IReadOnlyList<(ByteString Key, ByteString Value, TreeNode Node)> Puts { get; private set; } = [];

    /// <summary>The value of the write key the last transaction worked out puts: its writes, as their clients made them.</summary>
    public ByteString WriteList { get; private set; } = ByteString.Empty;

    public static bool WritesWholePlaces(TreeWrite write)
    {
        foreach (var written in write.WrittenPaths)
        {
            if (written.Depth < EtcdLayout.RecordDepth)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Takes the write into the same transaction when it works inside records and the keys stay within bounds.
    /// </summary>
    public bool TryAdd(QueuedWrite next)
    {
        if (ReplacesPlaces || WritesWholePlaces(next.Write))
        {
            return false;
        }

        var added = new HashSet<TreePath>();
        foreach (var point in PointsOf(next.Write))
        {
            if (!pointSet.Contains(point))
            {
                added.Add(point);
            }
        }

        if (points.Count + added.Count > MaxKeys)
        {
            return false;
        }

        writes.Add(next);
        AddPoints(next.Write);
        return true;
    }

    /// <summary>
    /// Read requests for every key the plan works against, all in one transaction so they come from one revision.
    /// </summary>
    public IEnumerable<RequestOp> Reads()
    {
        foreach (var point in points)
        {
            yield return new RequestOp { RequestRange = new RangeRequest { Key = layout.KeyOf(point) } };
        }

        foreach (var range in ranges)
        {
            var (start, end) = range.IsRoot ? (layout.Prefix, layout.PrefixEnd) : layout.RangeBelow(range);
            yield return new RequestOp { RequestRange = new RangeRequest { Key = start, RangeEnd = end } };
        }
    }

    /// <summary>
    /// The transaction that makes the writes, one after another, on top of the stored keys. A write the rules
    /// refuse on the tree as the writes before it leave it is answered with the refusal and left out; null when
    /// no write is left.
    /// </summary>
    public TxnRequest? Transaction(StoredKeys stored)
    {
        var before = stored.Tree();
        var after = before;
        for (var index = 0; index < writes.Count; index++)
        {
            var queued = writes[index];
            var next = queued.Write.ApplyTo(after);
            try
            {
                queued.Check(after, next);
                after = next;
            }
            catch (TreeException refusal)
            {
                queued.Answered.TrySetException(refusal);
                writes.RemoveAt(index--);
            }
        }

        if (writes.Count == 0)
        {
            return null;
        }

        var wanted = new Dictionary<TreePath, TreeNode?>();
        foreach (var point in points)
        {
            var value = JsonTree.Get(after, point);
            wanted[point] = point.Depth == EtcdLayout.RecordDepth || value is TreeLeaf ? value : null;
        }

        foreach (var range in ranges)
        {
            foreach (var (place, value) in EtcdLayout.UnitsAt(range, JsonTree.Get(after, range)))
            {
                if (place.Depth > range.Depth || range.IsRoot)
                {
                    wanted[place] = value;
                }
            }
        }

        var transaction = new TxnRequest();
        foreach (var point in points)
        {
            transaction.Compare.Add(new Compare
            {
                Key = layout.KeyOf(point),
                Target = Compare.Types.CompareTarget.Mod,
                Result = Compare.Types.CompareResult.Equal,
                ModRevision = stored.ModRevisionOf(point),
            });
        }

        foreach (var range in ranges)
        {
            var (start, end) = range.IsRoot ? (layout.Prefix, layout.PrefixEnd) : layout.RangeBelow(range);
            transaction.Compare.Add(new Compare
            {
                Key = start,
                RangeEnd = end,
                Target = Compare.Types.CompareTarget.Create,
                Result = Compare.Types.CompareResult.Less,
                CreateRevision = stored.Revision + 1,
            });
        }

        // Deletes come first: etcd reports a transaction's changes in the order of its requests, and a plain value
        // that gives way to records must be gone before the records arrive.
        var changed = new List<KeyValuePair<TreePath, TreeNode?>>();
        foreach (var place in stored.Keys.Keys)
        {
            if (wanted.GetValueOrDefault(place) is null)
            {
                transaction.Success.Add(new RequestOp { RequestDeleteRange = new DeleteRangeRequest { Key = layout.KeyOf(place) } });
                changed.Add(new(place, null));
            }
        }

        var puts = new List<(ByteString, ByteString, TreeNode)>();
        foreach (var (place, value) in wanted)
        {
            if (value is not null)
            {
                // The bytes a record's value is kept with serve its next read too; neither is ever changed.
                var key = layout.KeyOf(place);
                var bytes = UnsafeByteOperations.UnsafeWrap(TreeJson.CachedUtf8(value));
                transaction.Success.Add(Put(key, bytes));
                puts.Add((key, bytes, value));
                changed.Add(new(place, value));
            }
        }

        WriteList = UnsafeByteOperations.UnsafeWrap(TreeJson.Build(writes, WriteWrites));
        transaction.Success.Add(Put(layout.WriteKey, WriteList));
        transaction.Failure.AddRange(Reads());
        Changed = changed;
        Puts = puts;
        return transaction;
    }

    /// <summary>
    /// The writes as their clients made them, in order, for the write key: every server tells its listeners the
    /// same events from it.
    /// </summary>
    private static void WriteWrites(System.Text.Json.Utf8JsonWriter writer, List<QueuedWrite> writes)
    {
        writer.WriteStartArray();
        foreach (var queued in writes)
        {
            queued.Write.WriteJson(writer);
        }

        writer.WriteEndArray();
    }

    private void AddPoints(TreeWrite write)
    {
        foreach (var point in PointsOf(write))
        {
            if (pointSet.Add(point))
            {
                points.Add(point);
            }
        }
    }

    /// <summary>
    /// The single keys a write compares: the root and the top-level place above each written place (a plain value
    /// there gives way), and the record it lies in.
    /// </summary>
    private static IEnumerable<TreePath> PointsOf(TreeWrite write)
    {
        foreach (var written in write.WrittenPaths)
        {
            if (written.IsRoot)
            {
                continue;
            }

            yield return TreePath.Root;
            yield return written.Prefix(1);
            if (written.Depth >= EtcdLayout.RecordDepth)
            {
                yield return written.Prefix(EtcdLayout.RecordDepth);
            }
        }
    }

    private static RequestOp Put(ByteString key, ByteString value) =>
        new() { RequestPut = new PutRequest { Key = key, Value = value } };

    private static void AddOnce(List<TreePath> places, TreePath place)
    {
        if (!places.Contains(place))
        {
            places.Add(place);
        }
    }
}
