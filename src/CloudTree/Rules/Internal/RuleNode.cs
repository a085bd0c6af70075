using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Rules.Internal;

/// The rules at one place of the rules tree: what it allows, what it indexes, which shape its values have, and the
/// rules of its children (by key, or one "$name" rule for every other key).
internal sealed class RuleNode
{
    public bool Read { get; init; }

    public bool Write { get; init; }

    public IReadOnlySet<string> IndexOn { get; init; } = new HashSet<string>();

    public INodeShape? Shape { get; init; }

    public IReadOnlyDictionary<string, RuleNode> Children { get; init; } = new Dictionary<string, RuleNode>();

    public RuleNode? Wildcard { get; init; }

    public RuleNode? ChildFor(string key) => Children.GetValueOrDefault(key) ?? Wildcard;

    /// Whether a rule from the root down along the path, as far as the rules reach, grants what is asked. Asked for
    /// every request, so it walks the keys without making a path for each step.
    public bool AnyAlong(TreePath path, Func<RuleNode, bool> grants)
    {
        var rule = this;
        for (var depth = 0; !grants(rule); depth++)
        {
            if (depth == path.Depth || rule.ChildFor(path.Keys[depth]) is not { } next)
            {
                return false;
            }

            rule = next;
        }

        return true;
    }

    /// The rules from the root down along the path, as far as the rules reach; each with the path it applies to.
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
}
