using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;

namespace RainbowRooms.CloudTree.Rules.Internal;

/// <summary>
/// The rules at one place of the rules tree: who may read and write, what it indexes, which shape its values have,
/// and the rules of its children (by key, or one "$name" rule for every other key).
/// </summary>
internal sealed class RuleNode
{
    public RuleCondition Read { get; init; } = RuleCondition.Never;

    public RuleCondition Write { get; init; } = RuleCondition.Never;

    public IReadOnlySet<string> IndexOn { get; init; } = new HashSet<string>();

    public INodeShape? Shape { get; init; }

    public IReadOnlyDictionary<string, RuleNode> Children { get; init; } = new Dictionary<string, RuleNode>();

    public RuleNode? Wildcard { get; init; }

    public RuleNode? ChildFor(string key) => Children.GetValueOrDefault(key) ?? Wildcard;

    /// <summary>
    /// Whether a ".read" from the root down along the path, as far as the rules reach, grants the read of root's
    /// value there; the query counts only at the place it asks about. Asked for every request, so it walks the keys
    /// and the tree together without making a path for each step.
    /// </summary>
    public bool GrantsRead(Auth auth, TreePath path, TreeNode? root, TreeQuery? query)
    {
        var rule = this;
        var data = root;
        for (var depth = 0; ; depth++)
        {
            if (rule.Read.Grants(new RuleContext(auth, data, null, depth == path.Depth ? query : null)))
            {
                return true;
            }

            if (depth == path.Depth || rule.ChildFor(path.Keys[depth]) is not { } next)
            {
                return false;
            }

            (rule, data) = (next, ChildOf(data, path.Keys[depth]));
        }
    }

    /// <summary>
    /// Whether a ".write" from the root down to the written place grants a write that turns before into after.
    /// </summary>
    public bool GrantsWrite(Auth auth, TreePath written, TreeNode? before, TreeNode? after)
    {
        var rule = this;
        for (var depth = 0; ; depth++)
        {
            if (rule.Write.Grants(new RuleContext(auth, before, after, null)))
            {
                return true;
            }

            if (depth == written.Depth || rule.ChildFor(written.Keys[depth]) is not { } next)
            {
                return false;
            }

            var key = written.Keys[depth];
            (rule, before, after) = (next, ChildOf(before, key), ChildOf(after, key));
        }
    }

    /// <summary>
    /// Whether any ".read" along the path looks at the data, so that a watch granted now may lose its grant.
    /// </summary>
    public bool ReadDependsOnData(TreePath path)
    {
        var rule = this;
        for (var depth = 0; rule is not null; depth++)
        {
            if (rule.Read.ReadsData)
            {
                return true;
            }

            rule = depth < path.Depth ? rule.ChildFor(path.Keys[depth]) : null;
        }

        return false;
    }

    /// <summary>
    /// The rules from the root down along the path, as far as the rules reach; each with the path it applies to.
    /// </summary>
    public IEnumerable<(RuleNode Rule, TreePath Place)> Along(TreePath path)
    {
        var rule = this;
        var place = TreePath.Root;
        yield return (rule, place);
        foreach (var key in path.Keys)
        {
            rule = rule.ChildFor(key);
            if (rule is null)
            {
                yield break;
            }

            place = place.Child(key);
            yield return (rule, place);
        }
    }

    private static TreeNode? ChildOf(TreeNode? node, string key) =>
        node is TreeBranch branch && branch.Children.TryGetValue(key, out var child) ? child : null;
}
