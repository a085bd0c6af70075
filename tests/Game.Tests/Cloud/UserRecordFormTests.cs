/*
 * Pins the text UserJson produces and accepts for a player record, and how RoomSlots.TryAdd puts a
 * room into a list of slots. The cases work on plain strings and arrays, with no game or server
 * started, so they share no state and can run in any order. Writing is compared character for
 * character. Reading tolerates missing, unknown and sparse fields but refuses wrong types and
 * values out of range.
 */
using System.Text.Json;
using RainbowRooms.Game.Cloud;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>The player record's JSON form and the rule by which a room joins one of its lists.</summary>
public class UserRecordFormTests
{
    [Theory]
    [InlineData(3, """{"UserId":"K1","DeviceId":"D1","Stars":0,"RoomsStars":["","",""],"UnlockedRooms":["","",""]}""")]
    [InlineData(12, """{"UserId":"K1","DeviceId":"D1","Stars":0,"RoomsStars":["","","","","","","","","","","",""],"UnlockedRooms":["","","","","","","","","","","",""]}""")]
    public void ANewRecord_IsWrittenWithItsFieldsInOrder_AndAnEmptySlotPerRoom(int rooms, string json)
    {
        // The comparison is exact, so a changed field order, added whitespace or a null in place
        // of an empty slot fails it.
        Assert.Equal(json, UserJson.Write(new User("K1", "D1", rooms)));
    }

    /// <summary>
    /// The last two rows are sparse lists: an object keyed by index, where 0 and 3 give four slots
    /// with 1 and 2 empty, and an array whose null still holds its place.
    /// </summary>
    public static TheoryData<string, string, string, int, string, string> Readable => new()
    {
        // json, then the fields read: UserId, DeviceId, Stars, RoomsStars and UnlockedRooms joined by "|"
        { """{"UserId":"K","DeviceId":"D","Stars":12,"RoomsStars":["Kitchen",""],"UnlockedRooms":["Beach",""]}""", "K", "D", 12, "Kitchen|", "Beach|" },
        { """{"UserId":"K","DeviceId":"D","Stars":3,"RoomsStars":["Kitchen"]}""", "K", "D", 3, "Kitchen", "" },
        { """{"Stars":3,"Colour":"red","UserId":"K"}""", "K", "", 3, "", "" },
        { """{"UserId":"K","RoomsStars":{"0":"Kitchen","3":"Farm"}}""", "K", "", 0, "Kitchen|||Farm", "" },
        { """{"UserId":"K","RoomsStars":["Kitchen",null,"Farm"]}""", "K", "", 0, "Kitchen||Farm", "" },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void ARecordIsRead_ByFieldName_AMissingFieldStayingEmpty(string json, string userId, string deviceId, int stars, string roomsStars, string unlockedRooms)
    {
        var user = UserJson.Read(json);

        Assert.Equal((userId, deviceId, stars), (user.UserId, user.DeviceId, user.Stars));
        Assert.Equal(roomsStars, string.Join("|", user.RoomsStars));
        Assert.Equal(unlockedRooms, string.Join("|", user.UnlockedRooms));
    }

    /// <summary>
    /// 4294967296 is 2 to the power 32, too large for an int, while 100001 and index 100 have the
    /// right type but lie out of range. The long room name has 70 characters. An empty DeviceId is
    /// refused, although a missing one reads as empty in Readable.
    /// </summary>
    [Theory]
    [InlineData("""{"UserId":"K","Stars":3""")]
    [InlineData("""["K"]""")]
    [InlineData("""{"UserId":7}""")]
    [InlineData("""{"UserId":"K","Stars":"3"}""")]
    [InlineData("""{"UserId":"K","Stars":4294967296}""")]
    [InlineData("""{"UserId":"K","RoomsStars":"Kitchen"}""")]
    [InlineData("""{"UserId":"K","UnlockedRooms":[1]}""")]
    [InlineData("""{"UserId":"K","UnlockedRooms":{"first":"Beach"}}""")]
    [InlineData("""{"UserId":"K","Stars":-5}""")]
    [InlineData("""{"UserId":"K","Stars":100001}""")]
    [InlineData("""{"UserId":"K","DeviceId":""}""")]
    [InlineData("""{"UserId":"K","RoomsStars":{"100":"Farm"}}""")]
    [InlineData("""{"UserId":"K","RoomsStars":["AVeryLongRoomNameThatGoesOnAndOnPastTheSixtyFourCharactersARoomMayHave"]}""")]
    public void ARecordWithTheWrongKindOfValue_OrPastTheServersLimits_CannotBeRead(string json)
    {
        // ThrowsAny also accepts subclasses of JsonException, such as the one the JSON parser
        // throws for the cut-off text.
        Assert.ThrowsAny<JsonException>(() => UserJson.Read(json));
    }

    /// <summary>
    /// A null slot counts as free. Eight full slots with ten rooms grow to ten, the ninth taking
    /// the new room; six full slots with six rooms refuse it, and the result still holds the old
    /// six.
    /// </summary>
    public static TheoryData<string[], int, string, bool, string[]> Additions => new()
    {
        // slots, rooms in the catalogue, the room added, whether it went in, the slots afterwards
        { ["Kitchen", "", "", ""], 4, "Farm", true, ["Kitchen", "Farm", "", ""] },
        { ["Kitchen", null!, "Farm"], 3, "Garden", true, ["Kitchen", "Garden", "Farm"] },
        { [], 6, "Kitchen", true, ["Kitchen", "", "", "", "", ""] },
        { Rooms(8), 10, "Ninth", true, [.. Rooms(8), "Ninth", ""] },
        { Rooms(6), 6, "Seventh", false, Rooms(6) },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void ARoomTakesTheFirstFreeSlot_OfTheListGrownToTheCatalogue(string[] slots, int roomCount, string room, bool added, string[] after)
    {
        // This copy is what shows, at the end, that TryAdd left the caller's array untouched.
        var before = (string[])slots.Clone();

        Assert.Equal(added, RoomSlots.TryAdd(slots, room, roomCount, out var result));

        Assert.Equal(after, result);
        Assert.Equal(before, slots);
    }

    private static string[] Rooms(int count) => Enumerable.Range(1, count).Select(i => $"Room{i}").ToArray();
}
