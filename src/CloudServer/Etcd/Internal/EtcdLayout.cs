using System.Text;
using Google.Protobuf;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudServer.Etcd.Internal;

/// <summary>
/// How the tree lies in etcd: every record (a child of a top-level place, such as one player under Users) is one
/// key holding its JSON, "PREFIX" + "Users/KEY"; a plain value at the top level is the key "PREFIX" + "Name", and a
/// plain value at the root the prefix itself. Beside them, the key "PREFIX.write" holds the last write as its
/// client made it, written in the same transaction, so that every server tells its listeners the same events. The
/// device credentials the servers issue lie beside the tree, one key "PREFIX.devices/HASH" each. Tree keys never
/// contain "." or "/", so no tree key can be mistaken for another, for the write key or for a credential.
/// </summary>
internal sealed class EtcdLayout(string prefix)
{
    /// <summary>Depth of the records, the places below which a write changes a single key.</summary>
    public const int RecordDepth = 2;

    private const string DevicesFolder = ".devices/";

    public ByteString Prefix { get; } = ByteString.CopyFromUtf8(prefix);

    public ByteString PrefixEnd { get; } = RangeEndOf(prefix);

    public ByteString WriteKey { get; } = ByteString.CopyFromUtf8(prefix + ".write");

    public ByteString DeviceKeyOf(string tokenHash) => ByteString.CopyFromUtf8(prefix + DevicesFolder + tokenHash);

    /// <summary>The token hash a device credential's key is kept under; null for every other key.</summary>
    public string? DeviceHashOf(ByteString key)
    {
        var text = key.ToStringUtf8();
        return text.StartsWith(prefix + DevicesFolder, StringComparison.Ordinal) ? text[(prefix.Length + DevicesFolder.Length)..] : null;
    }

    public ByteString KeyOf(TreePath place) => ByteString.CopyFromUtf8(prefix + string.Join('/', place.Keys));

    /// <summary>The key range of everything below a top-level place ("PREFIX" + "Users/" up to its end).</summary>
    public (ByteString Start, ByteString End) RangeBelow(TreePath topPlace)
    {
        var start = prefix + topPlace.Keys[0] + "/";
        return (ByteString.CopyFromUtf8(start), RangeEndOf(start));
    }

    /// <summary>The tree place a key stands for; null for the write key and for keys that are not ours.</summary>
    public TreePath? PlaceOf(ByteString key)
    {
        var text = key.ToStringUtf8();
        if (!text.StartsWith(prefix, StringComparison.Ordinal) || text.AsSpan(prefix.Length).Contains('.'))
        {
            return null;
        }

        var place = TreePath.Parse(text[prefix.Length..]);
        return place.Depth <= RecordDepth ? place : null;
    }

    /// <summary>
    /// The keys that hold the value at a place of depth 0 or 1 and everything below it, with their values.
    /// </summary>
    public static IEnumerable<KeyValuePair<TreePath, TreeNode>> UnitsAt(TreePath place, TreeNode? value)
    {
        if (value is null)
        {
            yield break;
        }

        if (place.Depth == RecordDepth || value is not TreeBranch branch)
        {
            yield return KeyValuePair.Create(place, value);
            yield break;
        }

        foreach (var (key, child) in branch.Children)
        {
            foreach (var unit in UnitsAt(place.Child(key), child))
            {
                yield return unit;
            }
        }
    }

    private static ByteString RangeEndOf(string start)
    {
        var bytes = Encoding.UTF8.GetBytes(start);
        bytes[^1]++;
        return ByteString.CopyFrom(bytes);
    }
}
