namespace RainbowRooms.Game.Cloud;

/// <summary>
/// The room lists of a User: filled from the front, a slot being free when its name is empty or absent, and grown to
/// the catalogue's size when rooms have been added to the game since the record was made.
/// </summary>
public static class RoomSlots
{
    public static string[] Free(int count) => Enumerable.Repeat("", count).ToArray();

    public static bool IsFree(string? slot) => string.IsNullOrEmpty(slot);

    /// <summary>
    /// Puts the room into the first free slot of the list grown to roomCount slots; false, with the list unchanged,
    /// when every slot is taken. Whether the room is already listed is for the caller to ask.
    /// </summary>
    public static bool TryAdd(string[] slots, string roomName, int roomCount, out string[] added)
    {
        var grown = Free(Math.Max(slots.Length, roomCount));
        slots.CopyTo(grown, 0);
        var free = Array.FindIndex(grown, IsFree);
        if (free < 0)
        {
            added = slots;
            return false;
        }
        grown[free] = roomName;
        added = grown;
        return true;
    }
}
