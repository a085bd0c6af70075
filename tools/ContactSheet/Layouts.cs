using System.Text.Json;
using RainbowRooms.Game.Setup;

namespace RainbowRooms.ContactSheet;

/// <summary>assets/Rooms/rooms.json: the rooms in catalogue order.</summary>
public sealed record RoomCatalogue(List<string> Rooms);

/// <summary>One room's room.json: its items, each at a world position and drawing order, and where the face items
/// sit in the room's pictures of the character.</summary>
public sealed record RoomLayout(string Name, List<PlacedPicture> Items, FacePartsLayout? FaceParts);

/// <summary>A picture placed in world units relative to its holder, drawn in order (higher is in front).</summary>
public sealed record PlacedPicture(string Name, float X, float Y, int Order);

/// <summary>assets/Character/character.json: the face items of each gender and the body parts.</summary>
public sealed record CharacterLayout(Dictionary<string, List<PlacedPicture>> FaceItems, List<PlacedPicture> BodyParts);

public static class Layouts
{
    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true };

    /// <summary>The file read as T, or null (named in <paramref name="missing"/>) when it is absent or unreadable.</summary>
    public static T? Read<T>(string assets, string relativePath, ICollection<string> missing) where T : class
    {
        var file = Path.Combine(assets, relativePath);
        if (!File.Exists(file))
        {
            missing.Add(relativePath);
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), Options);
        }
        catch (JsonException error)
        {
            missing.Add($"{relativePath} (unreadable: {error.Message})");
            return null;
        }
    }
}
