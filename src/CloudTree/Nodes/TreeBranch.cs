using System.Collections.Immutable;

namespace RainbowRooms.CloudTree.Nodes;

/// <summary>
/// A place of the tree with named children, kept in key order. A branch is never empty: removing its last child
/// removes the branch, which is how the tree stays free of empty objects.
/// </summary>
public sealed class TreeBranch : TreeNode
{
    private static readonly ImmutableSortedDictionary<string, TreeNode> NoChildren =
        ImmutableSortedDictionary.Create<string, TreeNode>(TreeKeyComparer.Instance);

    private const int NotYetKnown = -2;
    private const int NotAnArray = -1;

    private int arrayLength = NotYetKnown;

    private TreeBranch(ImmutableSortedDictionary<string, TreeNode> children)
    {
        Children = children;
    }

    public ImmutableSortedDictionary<string, TreeNode> Children { get; }

    /// <summary>The branch's JSON once worked out (see TreeJson.CachedUtf8).</summary>
    internal byte[]? Utf8 { get; set; }

    /// <summary>
    /// The array length the branch reads back with, or null when it reads back as an object: its keys must all be
    /// indexes and fill more than half of the slots. Worked out once, since a branch never changes and every answer
    /// that holds it asks again.
    /// </summary>
    public int? ArrayLength
    {
        get
        {
            if (arrayLength == NotYetKnown)
            {
                arrayLength = CountArraySlots();
            }

            return arrayLength == NotAnArray ? null : arrayLength;
        }
    }

    public TreeNode? Child(string key) => Children.GetValueOrDefault(key);

    /// <summary>
    /// The branch with one child replaced (or removed, when child is null); null when nothing is left.
    /// </summary>
    public static TreeBranch? With(TreeBranch? branch, string key, TreeNode? child)
    {
        var children = branch?.Children ?? NoChildren;
        children = child is null ? children.Remove(key) : children.SetItem(key, child);
        return children.IsEmpty ? null : ReferenceEquals(children, branch?.Children) ? branch : new TreeBranch(children);
    }

    /// <summary>
    /// A branch made of the given children (a repeated key keeps its last child); null when there are none.
    /// </summary>
    public static TreeBranch? FromChildren(IEnumerable<KeyValuePair<string, TreeNode>> children)
    {
        var builder = NoChildren.ToBuilder();
        foreach (var (key, child) in children)
        {
            builder[key] = child;
        }

        return builder.Count == 0 ? null : new TreeBranch(builder.ToImmutable());
    }

    private int CountArraySlots()
    {
        var largest = -1;
        foreach (var key in Children.Keys)
        {
            if (!TreeKeys.TryParseInteger(key, out var index) || index < 0)
            {
                return NotAnArray;
            }

            largest = Math.Max(largest, index);
        }

        return Children.Count * 2 > largest + 1 ? largest + 1 : NotAnArray;
    }

    public override bool ContentEquals(TreeNode? other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }

        if (other is not TreeBranch branch || branch.Children.Count != Children.Count)
        {
            return false;
        }

        foreach (var (key, child) in Children)
        {
            if (!ContentEquals(child, branch.Child(key)))
            {
                return false;
            }
        }

        return true;
    }
}
