using System.Text.Json;

namespace RainbowRooms.Game.Cloud;

/// The JSON form of a User: one object with its fields in declaration order, free slots written as "". Reading
/// matches keys by name, leaves a missing field empty and ignores other keys; text that is not JSON, or a record whose
/// fields have the wrong kind of value, throws JsonException, which callers log and drop.
public static class UserJson
{
    /// More slots than any catalogue will have; a larger index is not a room list.
    public const int MaxSlots = 1024;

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
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("a record must be an object");
        var user = new User("", "", 0);
        foreach (var field in document.RootElement.EnumerateObject())
        {
            switch (field.Name)
            {
                case nameof(User.UserId): user.UserId = ReadString(field); break;
                case nameof(User.DeviceId): user.DeviceId = ReadString(field); break;
                case nameof(User.Stars):
                    user.Stars = field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out var stars)
                        ? stars
                        : throw new JsonException("Stars must be a 32-bit integer");
                    break;
                case nameof(User.RoomsStars): user.RoomsStars = ReadSlots(field); break;
                case nameof(User.UnlockedRooms): user.UnlockedRooms = ReadSlots(field); break;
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

    private static string ReadString(JsonProperty field) =>
        field.Value.ValueKind == JsonValueKind.String ? field.Value.GetString()! : throw new JsonException($"{field.Name} must be a string");

    /// A slot is a name, or null for a free one.
    private static string ReadSlot(JsonProperty list, JsonElement slot) => slot.ValueKind switch
    {
        JsonValueKind.String => slot.GetString()!,
        JsonValueKind.Null => "",
        _ => throw new JsonException($"{list.Name} must hold room names"),
    };

    /// A list comes back from the tree as an array, or as an object keyed by index when most slots are gaps.
    private static string[] ReadSlots(JsonProperty list)
    {
        switch (list.Value.ValueKind)
        {
            case JsonValueKind.Array:
                return list.Value.EnumerateArray().Select(slot => ReadSlot(list, slot)).ToArray();
            case JsonValueKind.Object:
                var byIndex = new SortedDictionary<int, string>();
                foreach (var slot in list.Value.EnumerateObject())
                {
                    if (!int.TryParse(slot.Name, out var index) || index is < 0 or >= MaxSlots) throw new JsonException($"{list.Name} must be a list of at most {MaxSlots} room names");
                    byIndex[index] = ReadSlot(list, slot.Value);
                }
                var slots = RoomSlots.Free(byIndex.Count == 0 ? 0 : byIndex.Keys.Max() + 1);
                foreach (var (index, name) in byIndex) slots[index] = name;
                return slots;
            default:
                throw new JsonException($"{list.Name} must be a list of room names");
        }
    }
}
