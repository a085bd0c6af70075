using System.Text.Json;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>
/// Player records in the JSON form the game writes (fields in declaration order, "" for a free room slot), and
/// the fields of records read back.
/// </summary>
public static class UserRecord
{
    public static string Json(string userId, string deviceId, int stars = 0, string[]? roomsStars = null, string[]? unlockedRooms = null) =>
        JsonSerializer.Serialize(new
        {
            UserId = userId,
            DeviceId = deviceId,
            Stars = stars,
            RoomsStars = roomsStars ?? ["", "", ""],
            UnlockedRooms = unlockedRooms ?? ["", "", ""],
        });

    public static JsonElement Field(string? json, string name)
    {
        using var record = JsonDocument.Parse(json ?? "null");
        return record.RootElement.GetProperty(name).Clone();
    }

    public static int Stars(string? json) => Field(json, "Stars").GetInt32();
}
