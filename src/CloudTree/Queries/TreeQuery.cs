using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Queries;

/// <summary>
/// A query over the children of one place: ordered, filtered to a range or one value, and cut to a number of
/// children from either end. Bounds are leaves or null (the JSON null sorts before everything).
/// </summary>
public sealed record TreeQuery(QueryOrder OrderBy)
{
    public QueryBound? EqualTo { get; init; }

    public QueryBound? StartAt { get; init; }

    public QueryBound? EndAt { get; init; }

    public int? LimitToFirst { get; init; }

    public int? LimitToLast { get; init; }

    /// <summary>The matching children of the node, in query order; a leaf or an absent node has none.</summary>
    public IReadOnlyList<KeyValuePair<string, TreeNode>> Apply(TreeNode? node)
    {
        if (node is not TreeBranch branch)
        {
            return [];
        }

        var matches = branch.Children.Where(child => InRange(child.Key, child.Value)).ToList();
        matches.Sort(CompareChildren);
        if (LimitToFirst is { } first && matches.Count > first)
        {
            matches.RemoveRange(first, matches.Count - first);
        }

        if (LimitToLast is { } last && matches.Count > last)
        {
            matches.RemoveRange(0, matches.Count - last);
        }

        return matches;
    }

    private bool InRange(string key, TreeNode child)
    {
        if (EqualTo is { } equal)
        {
            return CompareToBound(key, child, equal) == 0;
        }

        return (StartAt is not { } start || CompareToBound(key, child, start) >= 0)
            && (EndAt is not { } end || CompareToBound(key, child, end) <= 0);
    }

    private int CompareToBound(string key, TreeNode child, QueryBound bound) =>
        OrderBy.Kind == QueryOrderKind.Key
            ? TreeKeyComparer.Instance.Compare(key, bound.Value!.StringValue)
            : ValueOrder.Compare(OrderedValue(child), bound.Value);

    private int CompareChildren(KeyValuePair<string, TreeNode> a, KeyValuePair<string, TreeNode> b)
    {
        var byValue = OrderBy.Kind == QueryOrderKind.Key ? 0 : ValueOrder.Compare(OrderedValue(a.Value), OrderedValue(b.Value));
        return byValue != 0 ? byValue : TreeKeyComparer.Instance.Compare(a.Key, b.Key);
    }

    private TreeNode? OrderedValue(TreeNode child) =>
        OrderBy.Kind == QueryOrderKind.Value ? child : JsonTree.Get(child, OrderBy.Child!);
}
