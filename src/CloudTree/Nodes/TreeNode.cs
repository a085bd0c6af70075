namespace RainbowRooms.CloudTree.Nodes;

/// <summary>
/// One value of the database tree: a leaf or a branch of named children. An absent value is null, never a node.
/// Nodes never change once made, so readers keep a root while writers build the next one from it.
/// </summary>
public abstract class TreeNode
{
    private protected TreeNode()
    {
    }

    /// <summary>True when both hold the same value, whatever nodes they are made of.</summary>
    public abstract bool ContentEquals(TreeNode? other);

    public static bool ContentEquals(TreeNode? a, TreeNode? b) =>
        ReferenceEquals(a, b) || (a is not null && a.ContentEquals(b));
}
