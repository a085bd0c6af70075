using System.Text.Json;

namespace RainbowRooms.Game.Cloud;

/// The JSON form of a User: one object with its fields in declaration order, free slots written as "". Reading
/// matches keys by name, leaves a missing or mistyped field empty and ignores other keys; text that is not JSON
/// throws JsonException, which callers log and drop.
public static class UserJson
{
    public static string Write(User user)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString(nameof(User.UserId), user.UserId);
            writer.WriteString(nameof(User.DeviceId), user.DeviceId);
            writer.WriteNumber(nameof(User.Stars), user.Stars);
            WriteSlots(writer, nameof(User.RoomsStars), user.RoomsStars);
            WriteSlots(writer, nameof(User.UnlockedRooms), user.UnlockedRooms);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static User Read(string json)
    {
        using var document = JsonDocument.Parse(json);
        var user = new User("", "", 0);
        if (document.RootElement.ValueKind != JsonValueKind.Object) return user;
        foreach (var field in document.RootElement.EnumerateObject())
        {
            switch (field.Name)
            {
                case nameof(User.UserId): user.UserId = ReadString(field.Value); break;
                case nameof(User.DeviceId): user.DeviceId = ReadString(field.Value); break;
                case nameof(User.Stars):
                    user.Stars = field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out var stars) ? stars : 0;
                    break;
                case nameof(User.RoomsStars): user.RoomsStars = ReadSlots(field.Value); break;
                case nameof(User.UnlockedRooms): user.UnlockedRooms = ReadSlots(field.Value); break;
            }
        }
        return user;
    }

    private static void WriteSlots(Utf8JsonWriter writer, string name, string[] slots)
    {
        writer.WriteStartArray(name);
        foreach (var slot in slots) writer.WriteStringValue(slot ?? "");
        writer.WriteEndArray();
    }

    private static string ReadString(JsonElement value) => value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    /// A list comes back from the tree as an array, or as an object keyed by index when most slots are gaps.
    private static string[] ReadSlots(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Array:
                return value.EnumerateArray().Select(ReadString).ToArray();
            case JsonValueKind.Object:
                var byIndex = new SortedDictionary<int, string>();
                foreach (var slot in value.EnumerateObject())
                    if (int.TryParse(slot.Name, out var index) && index is >= 0 and < 1024) byIndex[index] = ReadString(slot.Value);
                var slots = RoomSlots.Free(byIndex.Count == 0 ? 0 : byIndex.Keys.Max() + 1);
                foreach (var (index, name) in byIndex) slots[index] = name;
                return slots;
            default:
                return Array.Empty<string>();
        }
    }
}
