// The 1,000 player records both servers hold, as the game writes them, and the requests that read and patch them.
using System.Text;

namespace RainbowRooms.Bench.Cloud;

public static class PlayerRecords
{
    public const int Count = 1000;
    private const int RoomCount = 6;

    public static string Key(int index) => $"player{index % Count:D4}";

    /// <summary>The identifier of the device whose record this is.</summary>
    public static string DeviceId(int index) => $"device-{index % Count:D4}";

    public static string Json(int index, bool withId)
    {
        var freeSlots = string.Join(',', Enumerable.Repeat("\"\"", RoomCount));
        var id = withId ? $"\"id\":\"{Key(index)}\"," : "";
        return $$"""{{{id}}"UserId":"{{Key(index)}}","DeviceId":"{{DeviceId(index)}}","Stars":0,"RoomsStars":[{{freeSlots}}],"UnlockedRooms":[{{freeSlots}}]}""";
    }

    /// <summary>The whole "Users" place for the cloud server, keyed by record.</summary>
    public static string CloudUsers() =>
        "{" + string.Join(',', Enumerable.Range(0, Count).Select(index => $"\"{Key(index)}\":{Json(index, withId: false)}")) + "}";

    /// <summary>json-server's database file: one "users" collection whose items carry their id.</summary>
    public static string PeerDatabase() =>
        "{\"users\":[" + string.Join(',', Enumerable.Range(0, Count).Select(index => Json(index, withId: true))) + "]}";

    /// <summary>The body of a PATCH that sets a record's stars.</summary>
    public static string StarsJson(int stars) => $"{{\"Stars\":{stars}}}";
}
