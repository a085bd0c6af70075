using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using RainbowRooms.Engine.Diagnostics;

namespace RainbowRooms.Game.Setup;

/// <summary>
/// Reads the game's layout files. A missing or broken file is logged and read as nothing, so the game starts with
/// what it has instead of crashing.
/// </summary>
public static class LayoutFile
{
    // The game's own layouts are read by the readers made at compile time; any other type (a tool's) by reflection.
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(LayoutJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static T? Read<T>(string path, Log log) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? Fail<T>(path, "it is empty", log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return Fail<T>(path, e.Message, log);
        }
    }

    private static T? Fail<T>(string path, string why, Log log) where T : class
    {
        log.Line($"layout {path} cannot be read ({why})");
        return null;
    }
}
