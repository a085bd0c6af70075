using System.Text.Json;

namespace RainbowRooms.CloudTree.Nodes;

/// <summary>
/// One write to the tree, applied as a whole: a set of the value at a path (null deletes), or an update of some
/// places below a path. It is also what the journal records, so a replay repeats exactly what clients asked.
/// </summary>
public sealed class TreeWrite
{
    private TreePath[]? writtenPaths;

    private TreeWrite(TreeWriteKind kind, TreePath path, IReadOnlyList<KeyValuePair<TreePath, TreeNode?>> changes)
    {
        Kind = kind;
        Path = path;
        Changes = changes;
    }

    public TreeWriteKind Kind { get; }

    public TreePath Path { get; }

    /// <summary>
    /// The places written, relative to Path, with their new values; a set has one, at the root of Path.
    /// </summary>
    public IReadOnlyList<KeyValuePair<TreePath, TreeNode?>> Changes { get; }

    /// <summary>
    /// The places written, as paths from the root of the tree; worked out once, as the rights and the rules both ask.
    /// </summary>
    public IReadOnlyList<TreePath> WrittenPaths => writtenPaths ??= PathsFromRoot();

    public static TreeWrite Set(TreePath path, TreeNode? value) => new(TreeWriteKind.Set, path, [new(TreePath.Root, value)]);

    /// <summary>An update; no place may lie inside another, because their order would then decide the result.</summary>
    public static TreeWrite Update(TreePath path, IReadOnlyList<KeyValuePair<TreePath, TreeNode?>> changes)
    {
        // Key by key, a place sorts right before everything inside it, so neighbours are enough to compare. Most
        // updates write one place, which lies inside no other.
        if (changes.Count < 2)
        {
            return new TreeWrite(TreeWriteKind.Update, path, changes);
        }

        var sorted = changes.Select(change => change.Key).ToList();
        sorted.Sort(CompareKeyByKey);
        for (var index = 1; index < sorted.Count; index++)
        {
            if (sorted[index - 1].IsAncestorOrSelfOf(sorted[index]))
            {
                throw new TreeException(TreeErrorKind.InvalidData, $"Path {sorted[index - 1]} contains {sorted[index]} in the same update.");
            }
        }

        return new TreeWrite(TreeWriteKind.Update, path, changes);
    }

    /// <summary>Reads an update's JSON object, whose keys may be slash paths below the updated place.</summary>
    public static TreeWrite Update(TreePath path, JsonElement children)
    {
        if (children.ValueKind != JsonValueKind.Object)
        {
            throw new TreeException(TreeErrorKind.InvalidData, "An update must be a JSON object of the children to write.");
        }

        var changes = new List<KeyValuePair<TreePath, TreeNode?>>();
        foreach (var child in children.EnumerateObject())
        {
            var place = TreePath.Parse(TreeJson.NameOf(child));
            changes.Add(new(place, TreeJson.FromElement(child.Value, path.Depth + place.Depth)));
        }

        return Update(path, changes);
    }

    public TreeNode? ApplyTo(TreeNode? root)
    {
        // Index loops here and below: a write passes through them on every request, and foreach over the list's
        // interface would allocate an enumerator each time. The places from the root are the ones the rules check
        // next, so they are worked out once for both.
        var written = WrittenPaths;
        for (var index = 0; index < Changes.Count; index++)
        {
            root = JsonTree.Set(root, written[index], Changes[index].Value);
        }

        return root;
    }

    /// <summary>The journal's form of the write: {"kind": "set"|"update", "path": "/a/b", "value": ...}.</summary>
    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("kind", Kind == TreeWriteKind.Set ? "set" : "update");
        writer.WriteString("path", Path.ToString());
        writer.WritePropertyName("value");
        if (Kind == TreeWriteKind.Set)
        {
            TreeJson.Write(writer, Changes[0].Value);
        }
        else
        {
            writer.WriteStartObject();
            for (var index = 0; index < Changes.Count; index++)
            {
                var (place, value) = Changes[index];
                writer.WritePropertyName(place.ToString());
                TreeJson.Write(writer, value);
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    public static TreeWrite FromJson(JsonElement element)
    {
        var path = TreePath.Parse(element.GetProperty("path").GetString()!);
        var value = element.GetProperty("value");
        return element.GetProperty("kind").GetString() switch
        {
            "set" => Set(path, TreeJson.FromElement(value, path.Depth)),
            "update" => Update(path, value),
            var other => throw new TreeException(TreeErrorKind.InvalidData, $"Unknown write kind \"{other}\"."),
        };
    }

    private TreePath[] PathsFromRoot()
    {
        var paths = new TreePath[Changes.Count];
        for (var index = 0; index < paths.Length; index++)
        {
            paths[index] = Path.Append(Changes[index].Key);
        }

        return paths;
    }

    private static int CompareKeyByKey(TreePath a, TreePath b)
    {
        for (var index = 0; index < Math.Min(a.Depth, b.Depth); index++)
        {
            var order = string.CompareOrdinal(a.Keys[index], b.Keys[index]);
            if (order != 0)
            {
                return order;
            }
        }

        return a.Depth.CompareTo(b.Depth);
    }
}
