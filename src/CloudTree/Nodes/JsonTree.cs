namespace RainbowRooms.CloudTree.Nodes;

/// <summary>
/// Reading and replacing the value at a path of a tree. Setting builds a new root that shares every untouched
/// branch with the old one; setting null deletes, and branches left empty disappear with it.
/// </summary>
public static class JsonTree
{
    public static TreeNode? Get(TreeNode? root, TreePath path)
    {
        // By index: the rules read places on every request, and foreach over the keys' interface would allocate.
        var node = root;
        for (var depth = 0; depth < path.Depth; depth++)
        {
            node = (node as TreeBranch)?.Child(path.Keys[depth]);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    public static TreeNode? Set(TreeNode? root, TreePath path, TreeNode? value) => Set(root, path.Keys, 0, value);

    private static TreeNode? Set(TreeNode? node, IReadOnlyList<string> keys, int level, TreeNode? value)
    {
        if (level == keys.Count)
        {
            return value;
        }

        var branch = node as TreeBranch;
        if (branch is null && value is null)
        {
            // Nothing lives below a leaf or a gap, so there is nothing to delete.
            return node;
        }

        // A leaf in the way is replaced by a branch, as when an object is written below a string.
        var key = keys[level];
        return TreeBranch.With(branch, key, Set(branch?.Child(key), keys, level + 1, value));
    }
}
