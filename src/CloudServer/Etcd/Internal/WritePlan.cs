using Etcdserverpb;
using Google.Protobuf;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// Which keys a write works against and how it becomes one etcd transaction. A write inside records compares the
/// revision of each record it changes (and of any plain value above it that it replaces), so a transaction fails
/// when another server changed one of them meanwhile and is worked out again on the new values. A write of a whole
/// top-level place or of the root replaces every key below it; it fails when a key was created there after it was
/// read, so that no record another server added meanwhile is left behind.
/// </summary>
internal sealed class WritePlan
{
    private readonly EtcdLayout layout;
    private readonly TreeWrite write;
    private readonly List<TreePath> points = [];
    private readonly List<TreePath> ranges = [];

    public WritePlan(EtcdLayout layout, TreeWrite write)
    {
        this.layout = layout;
        this.write = write;
        foreach (var written in write.WrittenPaths)
        {
            if (written.IsRoot)
            {
                AddOnce(ranges, written);
                continue;
            }

            AddOnce(points, TreePath.Root);
            AddOnce(points, written.Prefix(1));
            if (written.Depth >= EtcdLayout.RecordDepth)
            {
                AddOnce(points, written.Prefix(EtcdLayout.RecordDepth));
            }
            else
            {
                AddOnce(ranges, written);
            }
        }
    }

    /// <summary>
    /// The places of single keys the write compares; only these matter when no whole place is replaced.
    /// </summary>
    public IReadOnlyList<TreePath> Points => points;

    /// <summary>
    /// True when the write replaces a whole top-level place or the root, whose keys the server's copy cannot list
    /// with certainty, so they are read from etcd first.
    /// </summary>
    public bool ReplacesPlaces => ranges.Count > 0;

    /// <summary>
    /// Read requests for every key the write works against, all in one transaction so they come from one revision.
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
    /// The transaction that makes the write on top of the stored keys; check throws when the rules refuse it.
    /// </summary>
    public TxnRequest Transaction(StoredKeys stored, Action<TreeNode?, TreeNode?> check)
    {
        var before = stored.Tree();
        var after = write.ApplyTo(before);
        check(before, after);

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
        foreach (var place in stored.Keys.Keys)
        {
            if (wanted.GetValueOrDefault(place) is null)
            {
                transaction.Success.Add(new RequestOp { RequestDeleteRange = new DeleteRangeRequest { Key = layout.KeyOf(place) } });
            }
        }

        foreach (var (place, value) in wanted)
        {
            if (value is not null)
            {
                transaction.Success.Add(Put(layout.KeyOf(place), TreeJson.ToUtf8(value)));
            }
        }

        transaction.Success.Add(Put(layout.WriteKey, TreeJson.Build(write.WriteJson)));
        transaction.Failure.AddRange(Reads());
        return transaction;
    }

    private static RequestOp Put(ByteString key, byte[] value) =>
        new() { RequestPut = new PutRequest { Key = key, Value = ByteString.CopyFrom(value) } };

    private static void AddOnce(List<TreePath> places, TreePath place)
    {
        if (!places.Contains(place))
        {
            places.Add(place);
        }
    }
}
