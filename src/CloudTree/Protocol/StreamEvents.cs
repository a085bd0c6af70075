using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using RainbowRooms.CloudTree.Database;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Protocol;

/// <summary>
/// The event stream of a watched place: "put" with {"path", "data"}, "patch" with {"path", "data": {child path:
/// value}}, "keep-alive" with data null so that a silent connection can be told from a dead one, and "cancel" with
/// data null as the last event of a watch that may no longer read its place.
/// </summary>
public static class StreamEvents
{
    public const string ContentType = "text/event-stream";
    public const string Put = "put";
    public const string Patch = "patch";
    public const string KeepAlive = "keep-alive";
    public const string Cancel = "cancel";

    public static ReadOnlyMemory<byte> KeepAliveEvent { get; } = Encoding.UTF8.GetBytes($"event: {KeepAlive}\ndata: null\n\n");

    private static readonly ConditionalWeakTable<WatchEvent, byte[]> Encoded = new();

    /// <summary>The event's bytes on the stream; one event delivered to many streams is encoded only once.</summary>
    public static byte[] Encode(WatchEvent change) => Encoded.GetValue(change, EncodeOnce);

    private static byte[] EncodeOnce(WatchEvent change)
    {
        if (change.Kind == WatchEventKind.Cancel)
        {
            return Encoding.UTF8.GetBytes($"event: {Cancel}\ndata: null\n\n");
        }

        var data = TreeJson.Build(writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("path", change.Path.ToString());
            writer.WritePropertyName("data");
            if (change.Kind == WatchEventKind.Put)
            {
                TreeJson.Write(writer, change.Changes[0].Value);
            }
            else
            {
                writer.WriteStartObject();
                foreach (var (place, value) in change.Changes)
                {
                    writer.WritePropertyName(place.ToString()[1..]);
                    TreeJson.Write(writer, value);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        });
        return [.. Encoding.UTF8.GetBytes($"event: {(change.Kind == WatchEventKind.Put ? Put : Patch)}\ndata: "), .. data, .. "\n\n"u8];
    }

    /// <summary>
    /// Reads the data line of a put or patch; anything malformed is a TreeException of kind InvalidData.
    /// </summary>
    public static WatchEvent Decode(string name, string data)
    {
        using var document = TreeJson.ParseDocument(data);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("path", out var pathText)
            || pathText.ValueKind != JsonValueKind.String || !root.TryGetProperty("data", out var value))
        {
            throw new TreeException(TreeErrorKind.InvalidData, $"The {name} event lacks its path or data.");
        }

        var path = TreePath.Parse(pathText.GetString()!);
        return name switch
        {
            Put => WatchEvent.Put(path, TreeJson.FromElement(value, path.Depth)),
            Patch => WatchEvent.Patch(path, TreeWrite.Update(path, value).Changes),
            _ => throw new TreeException(TreeErrorKind.InvalidData, $"Unknown event \"{name}\"."),
        };
    }
}
