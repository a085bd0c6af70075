namespace RainbowRooms.Game.Cloud;

/// <summary>
/// The player's cloud record: found by the device identifier, holding the star count, the rooms whose star has paid
/// out and the rooms opened with stars. Room lists are filled from the front; an empty string is a free slot.
/// </summary>
public sealed class User
{
    public string UserId;
    public string DeviceId;
    public int Stars;
    public string[] RoomsStars;
    public string[] UnlockedRooms;

    /// <summary>A new record with no stars and one free slot in each list for every room of the catalogue.</summary>
    public User(string userId, string deviceId, int roomCount)
    {
        UserId = userId;
        DeviceId = deviceId;
        Stars = 0;
        RoomsStars = RoomSlots.Free(roomCount);
        UnlockedRooms = RoomSlots.Free(roomCount);
    }
}
