using System.Text.Json;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>A server's answer as a test looks at it: the status and the body, read as JSON when it is JSON.</summary>
public sealed record HttpAnswer(int Status, string Body)
{
    public JsonElement Json => JsonDocument.Parse(Body).RootElement;

    /// <summary>The message of an {"error": "..."} answer; fails the test when the answer is not one.</summary>
    public string Error => Json.GetProperty("error").GetString()!;

    /// <summary>The body with its JSON written compactly, so it can be compared as text.</summary>
    public string Compact => JsonSerializer.Serialize(Json);
}
