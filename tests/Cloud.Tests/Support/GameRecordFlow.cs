using RainbowRooms.CloudClient;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>
/// What the game does with its record over a season of play, through one client, checked through another that
/// may talk to another server: find the device's record (none), create it, find it, earn a room's star, unlock a
/// room with stars.
/// </summary>
public static class GameRecordFlow
{
    public static async Task PlayAsync(CloudDatabase writer, CloudDatabase reader, string device)
    {
        var users = writer.RootReference.Child("Users");
        Assert.False((await reader.RootReference.Child("Users").OrderByChild("DeviceId").EqualTo(device).GetValueAsync()).Exists);

        var place = users.Push();
        await place.SetRawJsonValueAsync(UserRecord.Json(place.Key!, device));
        var found = await reader.RootReference.Child("Users").OrderByChild("DeviceId").EqualTo(device).GetValueAsync();
        Assert.Equal([place.Key], found.Children.Select(child => child.Key));

        // A room's star: the count is updated alone, then the room goes into the list with the whole record.
        await place.UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = 6 });
        await place.SetRawJsonValueAsync(UserRecord.Json(place.Key!, device, stars: 6, roomsStars: ["Kitchen", "", ""]));
        await place.UpdateChildrenAsync(new Dictionary<string, object?> { ["Stars"] = 1 });
        await place.SetRawJsonValueAsync(UserRecord.Json(place.Key!, device, stars: 1, roomsStars: ["Kitchen", "", ""], unlockedRooms: ["Beach", "", ""]));

        var record = (await reader.RootReference.Child("Users").Child(place.Key!).GetValueAsync()).GetRawJsonValue();
        Assert.Equal(1, UserRecord.Stars(record));
        Assert.Equal("Kitchen", UserRecord.Field(record, "RoomsStars")[0].GetString());
        Assert.Equal("Beach", UserRecord.Field(record, "UnlockedRooms")[0].GetString());
    }
}
