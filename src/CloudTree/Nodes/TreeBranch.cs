using System.Collections.Immutable;

namespace RainbowRooms.CloudTree.Nodes;

/// A place of the tree with named children, kept in key order. A branch is never empty: removing its last child
/// removes the branch, which is how the tree stays free of empty objects.
public sealed class TreeBranch : TreeNode
{
    private static readonly ImmutableSortedDictionary<string, TreeNode> NoChildren =
        ImmutableSortedDictionary.Create<string, TreeNode>(TreeKeyComparer.Instance);

    private TreeBranch(ImmutableSortedDictionary<string, TreeNode> children)
    {
        Children = children;
    }

    public ImmutableSortedDictionary<string, TreeNode> Children { get; }

    public TreeNode? Child(string key) => Children.GetValueOrDefault(key);

    /// The branch with one child replaced (or removed, when child is null); null when nothing is left.
    public static TreeBranch? With(TreeBranch? branch, string key, TreeNode? child)
    {
        var children = branch?.Children ?? NoChildren;
        children = child is null ? children.Remove(key) : children.SetItem(key, child);
        return children.IsEmpty ? null : ReferenceEquals(children, branch?.Children) ? branch : new TreeBranch(children);
    }

    /// A branch made of the given children (a repeated key keeps its last child); null when there are none.
    public static TreeBranch? FromChildren(IEnumerable<KeyValuePair<string, TreeNode>> children)
    {
        var builder = NoChildren.ToBuilder();
        foreach (var (key, child) in children)
        {
            builder[key] = child;
        }

        return builder.Count == 0 ? null : new TreeBranch(builder.ToImmutable());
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
