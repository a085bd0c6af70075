using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Queries;
using RainbowRooms.CloudTree.Rules.Internal;

namespace RainbowRooms.CloudTree.Rules;

/// <summary>
/// Where the tree may be read and written and by whom, which children are indexed for queries, and which shape
/// values must have. A ".read" or ".write" granted at a place covers everything below it; a place no rule grants is
/// refused. The shapes that ".validate" may name are the host's: the tree itself knows no kind of record.
/// </summary>
public sealed class DatabaseRules
{
    private readonly RuleNode root;

    private DatabaseRules(RuleNode root)
    {
        this.root = root;
    }

    public static DatabaseRules Parse(string json, IReadOnlyList<INodeShape>? shapes = null) => new(RulesReader.Read(json, shapes ?? []));

    public static DatabaseRules Load(string file, IReadOnlyList<INodeShape>? shapes = null) => Parse(File.ReadAllText(file), shapes);

    /// <summary>
    /// Whether auth may read the place of the tree whose root is given, with the query when there is one.
    /// </summary>
    public bool CanRead(Auth auth, TreePath path, TreeNode? root, TreeQuery? query = null) => this.root.GrantsRead(auth, path, root, query);

    /// <summary>Whether auth may write the place, the tree's root being before and after the write.</summary>
    public bool CanWrite(Auth auth, TreePath written, TreeNode? before, TreeNode? after) => root.GrantsWrite(auth, written, before, after);

    /// <summary>
    /// Whether a read granted at the place may end because its value changes (a rule that looks at data).
    /// </summary>
    public bool ReadDependsOnData(TreePath path) => root.ReadDependsOnData(path);

    /// <summary>True when ".indexOn" at exactly this place names the index.</summary>
    public bool IsIndexed(TreePath path, string indexName)
    {
        var (rule, place) = root.Along(path).Last();
        return place.Depth == path.Depth && rule.IndexOn.Contains(indexName);
    }

    /// <summary>
    /// Why the write may not leave the tree as newRoot, or null when every shaped value it touches is fine.
    /// </summary>
    public string? Problem(TreeWrite write, TreeNode? newRoot)
    {
        // Places are only kept to skip a second check when the write has several places that may share one.
        HashSet<TreePath>? checkedPlaces = write.WrittenPaths.Count > 1 ? [] : null;
        for (var index = 0; index < write.WrittenPaths.Count; index++)
        {
            var written = write.WrittenPaths[index];

            // A change inside a shaped value checks the whole value again.
            var rule = root;
            var depth = 0;
            while (true)
            {
                if (rule.Shape is not null && written.Prefix(depth) is var place && FirstCheck(checkedPlaces, place)
                    && Check(rule.Shape, place, JsonTree.Get(newRoot, place)) is { } problem)
                {
                    return problem;
                }

                if (depth == written.Depth || rule.ChildFor(written.Keys[depth]) is not { } next)
                {
                    break;
                }

                (rule, depth) = (next, depth + 1);
            }

            // A value written above shaped places brings new values for all of them.
            if (depth == written.Depth && CheckBelow(rule, written, JsonTree.Get(newRoot, written), checkedPlaces) is { } below)
            {
                return below;
            }
        }

        return null;
    }

    private static string? CheckBelow(RuleNode rule, TreePath place, TreeNode? value, HashSet<TreePath>? checkedPlaces)
    {
        if (value is not TreeBranch branch)
        {
            return null;
        }

        foreach (var (key, child) in branch.Children)
        {
            if (rule.ChildFor(key) is not { } childRule)
            {
                continue;
            }

            var childPlace = place.Child(key);
            if (childRule.Shape is not null && FirstCheck(checkedPlaces, childPlace) && Check(childRule.Shape, childPlace, child) is { } problem)
            {
                return problem;
            }

            if (CheckBelow(childRule, childPlace, child, checkedPlaces) is { } below)
            {
                return below;
            }
        }

        return null;
    }

    private static bool FirstCheck(HashSet<TreePath>? checkedPlaces, TreePath place) => checkedPlaces?.Add(place) ?? true;

    private static string? Check(INodeShape shape, TreePath place, TreeNode? value) =>
        value is not null && shape.Problem(place.LastKey ?? "", value) is { } problem ? $"{place} is not a valid {shape.Name}: {problem}" : null;
}
