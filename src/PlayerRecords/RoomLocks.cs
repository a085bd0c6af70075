namespace RainbowRooms.PlayerRecords;

/// <summary>
/// Which rooms of the catalogue a child has to open with stars: every room after the first five, which are always
/// open. The game locks by it and the console counts the rooms players have opened by it.
/// </summary>
public static class RoomLocks
{
    public const int AlwaysOpenRooms = 5;

    /// <summary>Whether the room at this place in the catalogue (counted from 0) starts locked.</summary>
    public static bool StartsLocked(int roomNumber) => roomNumber >= AlwaysOpenRooms;
}
