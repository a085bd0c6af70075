using System.Text.Json;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Protocol;

/// <summary>The body of every refused request: {"error": "what went wrong"}.</summary>
public static class ErrorAnswer
{
    public static byte[] Encode(string message) => TreeJson.Build(writer =>
    {
        writer.WriteStartObject();
        writer.WriteString("error", message);
        writer.WriteEndObject();
    });

    /// <summary>The message of an error body, or null when the body is not one.</summary>
    public static string? Decode(ReadOnlySpan<byte> body)
    {
        try
        {
            var reader = new Utf8JsonReader(body);
            using var document = JsonDocument.ParseValue(ref reader);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("error", out var message)
                && message.ValueKind == JsonValueKind.String
                    ? message.GetString()
                    : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
