using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Protocol;

/// <summary>
/// A query's answer: one JSON object keyed by child key, written in the query's order ({} when nothing matches).
/// </summary>
public static class QueryAnswer
{
    public static byte[] Encode(IReadOnlyList<KeyValuePair<string, TreeNode>> children) => TreeJson.Build(writer =>
    {
        writer.WriteStartObject();
        foreach (var (key, child) in children)
        {
            writer.WritePropertyName(key);
            TreeJson.Write(writer, child);
        }

        writer.WriteEndObject();
    });
}
