using System.Globalization;
using System.Text.Json;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Queries;

/// <summary>
/// The children of one place by the value of one of their own children (the players under Users by DeviceId), so
/// that an equalTo query finds its few matches without reading every record. Kept up to date write by write.
/// </summary>
public sealed class EqualityIndex
{
    private readonly TreePath place;
    private readonly TreePath child;
    private readonly Dictionary<string, SortedSet<string>> keysByValue = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> valueByKey = new(StringComparer.Ordinal);

    public EqualityIndex(TreePath place, TreePath child, TreeNode? root)
    {
        this.place = place;
        this.child = child;
        Rebuild(root);
    }

    /// <summary>
    /// The keys of the children whose indexed child equals the bound (an absent child equals null), in key order.
    /// </summary>
    public IReadOnlyCollection<string> KeysEqualTo(QueryBound bound) =>
        keysByValue.TryGetValue(Form(bound.Value), out var keys) ? keys : [];

    /// <summary>Takes in a write that turned the tree before into the tree after.</summary>
    public void Update(TreeNode? after, TreeWrite write)
    {
        foreach (var written in write.WrittenPaths)
        {
            if (written.IsAncestorOrSelfOf(place))
            {
                Rebuild(after);
                return;
            }
        }

        foreach (var written in write.WrittenPaths)
        {
            if (place.IsAncestorOrSelfOf(written))
            {
                Reindex(written.Keys[place.Depth], JsonTree.Get(after, place));
            }
        }
    }

    private void Rebuild(TreeNode? root)
    {
        keysByValue.Clear();
        valueByKey.Clear();
        if (JsonTree.Get(root, place) is TreeBranch children)
        {
            foreach (var key in children.Children.Keys)
            {
                Reindex(key, children);
            }
        }
    }

    private void Reindex(string key, TreeNode? children)
    {
        if (valueByKey.Remove(key, out var old) && keysByValue.TryGetValue(old, out var oldKeys))
        {
            oldKeys.Remove(key);
            if (oldKeys.Count == 0)
            {
                keysByValue.Remove(old);
            }
        }

        // A branch as the value is equal to no bound; a child without the value (a leaf among records) equals null.
        if ((children as TreeBranch)?.Child(key) is not { } record || JsonTree.Get(record, child) is TreeBranch)
        {
            return;
        }

        var form = Form(JsonTree.Get(record, child) as TreeLeaf);
        valueByKey[key] = form;
        if (!keysByValue.TryGetValue(form, out var keys))
        {
            keysByValue[form] = keys = new SortedSet<string>(TreeKeyComparer.Instance);
        }

        keys.Add(key);
    }

    /// <summary>
    /// One text for values that queries count as equal (a number by its value, whatever digits it was written with).
    /// </summary>
    private static string Form(TreeLeaf? value) => value switch
    {
        null => "null",
        { Kind: JsonValueKind.True } => "true",
        { Kind: JsonValueKind.False } => "false",
        { Kind: JsonValueKind.Number } => "n" + value.NumberValue.ToString("R", CultureInfo.InvariantCulture),
        _ => "s" + value.StringValue,
    };
}
