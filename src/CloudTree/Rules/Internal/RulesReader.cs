/*
 * Turns the JSON text into a tree of RuleNode objects by recursion, one ReadNode call for each
 * object. Names starting with a dot set the rules of the current place, a "$" name becomes its
 * wildcard, and other names become children. Conditions are parsed and shape names resolved during
 * the read, so a mistake surfaces as a FormatException here and not at a request. The place passed
 * down serves only the error messages.
 */
using System.Text.Json;

namespace RainbowRooms.CloudTree.Rules.Internal;

/// <summary>
/// Reads a rules file: {"rules": {...}} in the shape of the tree, with ".read", ".write" (true, false or a condition
/// of RuleCondition's vocabulary), ".indexOn" (a child name or a list of them), ".validate" (a shape name) and
/// "$name" for any key.
/// </summary>
internal static class RulesReader
{
    public static RuleNode Read(string json, IReadOnlyList<INodeShape> shapes)
    {
        JsonDocument document;
        try
        {
            // Comments are allowed in the rules, although plain JSON has none.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException error)
        {
            // Rethrown so that callers meet one exception type for bad syntax and bad rules alike.
            throw new FormatException($"The rules are not valid JSON: {error.Message}");
        }

        // The elements are usable only until the document is disposed, so the RuleNode tree must
        // keep strings and never a JsonElement.
        using (document)
        {
            // The kind is tested first because TryGetProperty throws on anything but an object.
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("rules", out var rules)
                ? ReadNode(rules, "/", shapes)
                : throw new FormatException("The rules must be a JSON object with a \"rules\" object at its top.");
        }
    }

    private static RuleNode ReadNode(JsonElement element, string place, IReadOnlyList<INodeShape> shapes)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"The rules at {place} must be an object.");
        }

        // A place that states no ".read" or ".write" grants nothing itself; a grant can still come
        // from a place above it.
        RuleCondition read = RuleCondition.Never, write = RuleCondition.Never;
        var indexOn = new HashSet<string>(StringComparer.Ordinal);
        INodeShape? shape = null;
        var children = new Dictionary<string, RuleNode>(StringComparer.Ordinal);
        RuleNode? wildcard = null;
        foreach (var property in element.EnumerateObject())
        {
            // Trimming keeps the root from doubling its slash: "/" and "Users" give "/Users", then
            // "$id" gives "/Users/$id".
            var childPlace = place.TrimEnd('/') + "/" + property.Name;
            switch (property.Name)
            {
                case ".read":
                    read = ReadFlag(property.Value, childPlace);
                    break;
                case ".write":
                    write = ReadFlag(property.Value, childPlace);
                    break;
                case ".indexOn":
                    // Copies the names at once, which matters because ReadIndexOn returns a lazy
                    // sequence over the document.
                    indexOn.UnionWith(ReadIndexOn(property.Value, childPlace));
                    break;
                case ".validate":
                    shape = ReadShape(property.Value, childPlace, shapes);
                    break;
                // Must follow the four known names; it stops a misspelt ".raed" from becoming an
                // ordinary child.
                case var name when name.StartsWith('.'):
                    throw new FormatException($"Unknown rule {childPlace}; the rules know .read, .write, .indexOn and .validate.");
                case var name when name.StartsWith('$'):
                    // Only one wildcard fits in a node, as two would match the same keys. The name
                    // after "$" is not kept, so conditions cannot refer to it.
                    wildcard = wildcard is null
                        ? ReadNode(property.Value, childPlace, shapes)
                        : throw new FormatException($"The rules at {place} have more than one \"$\" child.");
                    break;
                default:
                    // A key repeated in the JSON replaces the earlier child and its whole subtree;
                    // the two are not merged.
                    children[property.Name] = ReadNode(property.Value, childPlace, shapes);
                    break;
            }
        }

        return new RuleNode { Read = read, Write = write, IndexOn = indexOn, Shape = shape, Children = children, Wildcard = wildcard };
    }

    private static RuleCondition ReadFlag(JsonElement value, string place) => value.ValueKind switch
    {
        JsonValueKind.True => RuleCondition.Always,
        JsonValueKind.False => RuleCondition.Never,
        JsonValueKind.String => RuleCondition.Parse(value.GetString()!, place),
        _ => throw new FormatException($"{place} must be true, false or a condition."),
    };

    private static IEnumerable<string> ReadIndexOn(JsonElement value, string place)
    {
        // A single name is treated as a list of one, so "DeviceId" and ["DeviceId"] give the same
        // index; an empty list is accepted and indexes nothing.
        var names = value.ValueKind == JsonValueKind.Array ? value.EnumerateArray().ToList() : [value];
        return names.All(name => name.ValueKind == JsonValueKind.String)
            ? names.Select(name => name.GetString()!)
            : throw new FormatException($"{place} must be a child name or a list of child names.");
    }

    private static INodeShape ReadShape(JsonElement value, string place, IReadOnlyList<INodeShape> shapes)
    {
        // A value that is not a string becomes null here and ends in the same error as an unknown
        // name, which lists the shapes the host supplied.
        var name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        return shapes.FirstOrDefault(shape => shape.Name == name)
            ?? throw new FormatException($"{place} must name a known shape ({string.Join(", ", shapes.Select(shape => $"\"{shape.Name}\""))}).");
    }
}
