using System.Text.Json;
using RainbowRooms.CloudTree;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Game.Cloud;

/// <summary>
/// The JSON form of a User: one object with its fields in declaration order, free slots written as "". Reading
/// matches keys by name, leaves a missing field empty and ignores other keys; every field present is held to the same
/// limits the server keeps (PlayerRecordShape). Text that is not JSON, or a field of the wrong kind or out of range,
/// throws JsonException, which callers log and drop.
/// </summary>
public static class UserJson
{
    public static string Write(User user)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString(PlayerRecordShape.UserId, user.UserId);
            writer.WriteString(PlayerRecordShape.DeviceId, user.DeviceId);
            writer.WriteNumber(PlayerRecordShape.Stars, user.Stars);
            WriteSlots(writer, PlayerRecordShape.RoomsStars, user.RoomsStars);
            WriteSlots(writer, PlayerRecordShape.UnlockedRooms, user.UnlockedRooms);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static User Read(string json)
    {
        TreeNode? parsed;
        try
        {
            parsed = TreeJson.Parse(json);
        }
        catch (TreeException e)
        {
            throw new JsonException(e.Message);
        }
        // The tree keeps a list as a branch keyed by index, so a record is a branch that does not read back as a list.
        if (parsed is not TreeBranch { ArrayLength: null } record)
        {
            throw new JsonException("a record must be an object");
        }

        var user = new User("", "", 0);
        foreach (var (field, value) in record.Children)
        {
            if (!PlayerRecordShape.Fields.Contains(field))
            {
                continue;
            }

            if (PlayerRecordShape.FieldProblem(field, value) is { } problem)
            {
                throw new JsonException(problem);
            }

            switch (field)
            {
                case PlayerRecordShape.UserId: user.UserId = ((TreeLeaf)value).StringValue; break;
                case PlayerRecordShape.DeviceId: user.DeviceId = ((TreeLeaf)value).StringValue; break;
                case PlayerRecordShape.Stars: user.Stars = (int)((TreeLeaf)value).NumberValue; break;
                case PlayerRecordShape.RoomsStars: user.RoomsStars = ReadSlots((TreeBranch)value); break;
                case PlayerRecordShape.UnlockedRooms: user.UnlockedRooms = ReadSlots((TreeBranch)value); break;
            }
        }
        return user;
    }

    private static void WriteSlots(Utf8JsonWriter writer, string name, string[] slots)
    {
        writer.WriteStartArray(name);
        foreach (var slot in slots)
        {
            writer.WriteStringValue(slot ?? "");
        }

        writer.WriteEndArray();
    }

    /// <summary>The slots by index (checked by the shape); a gap, as a null slot leaves, is a free slot.</summary>
    private static string[] ReadSlots(TreeBranch list)
    {
        var byIndex = list.Children.ToDictionary(slot => int.Parse(slot.Key, System.Globalization.CultureInfo.InvariantCulture), slot => ((TreeLeaf)slot.Value).StringValue);
        var slots = RoomSlots.Free(byIndex.Keys.Max() + 1);
        foreach (var (index, name) in byIndex)
        {
            slots[index] = name;
        }

        return slots;
    }
}
