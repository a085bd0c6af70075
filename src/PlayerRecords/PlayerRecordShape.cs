using System.Text.Json;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Rules;

namespace RainbowRooms.PlayerRecords;

/// <summary>
/// The one definition of a player record's fields and limits, which the server checks after every write under
/// "Users" (".validate": "User") and the game checks on every record it reads: UserId equal to the record's key,
/// DeviceId a non-empty string, Stars a whole number from 0 to MaxStars, and the two room lists of at most MaxRooms
/// slots, each "" or a room name. A record must have all five fields, so no write can leave half a record behind.
/// </summary>
public sealed class PlayerRecordShape : INodeShape
{
    public const int MaxRooms = 100;
    public const int MaxIdLength = 128;
    public const int MaxRoomNameLength = 64;
    public const int MaxStars = 100_000;

    public const string UserId = "UserId";
    public const string DeviceId = "DeviceId";
    public const string Stars = "Stars";
    public const string RoomsStars = "RoomsStars";
    public const string UnlockedRooms = "UnlockedRooms";

    private static readonly string[] FieldNames = [UserId, DeviceId, Stars, RoomsStars, UnlockedRooms];

    /// <summary>The fields in the order the game writes them.</summary>
    public static IReadOnlyList<string> Fields { get; } = FieldNames;

    public static PlayerRecordShape Instance { get; } = new();

    private PlayerRecordShape()
    {
    }

    public string Name => "User";

    public string? Problem(string key, TreeNode value)
    {
        if (value is not TreeBranch record)
        {
            return "a record must be an object.";
        }

        foreach (var (field, child) in record.Children)
        {
            if (FieldProblem(field, child) is { } problem)
            {
                return problem;
            }
        }

        if (record.Children.TryGetValue(UserId, out var userId) && ((TreeLeaf)userId).StringValue != key)
        {
            return "UserId must equal the record's key.";
        }

        // A loop, not a query: every write of a record passes here.
        for (var index = 0; index < FieldNames.Length; index++)
        {
            if (!record.Children.ContainsKey(FieldNames[index]))
            {
                return $"{FieldNames[index]} is missing; a record has UserId, DeviceId, Stars, RoomsStars and UnlockedRooms.";
            }
        }

        return null;
    }

    /// <summary>
    /// What is wrong with one field's value, or null when it is fine; names outside the record are a problem too.
    /// Every write of a record checks all of its fields, so the message is only put together when there is one.
    /// </summary>
    public static string? FieldProblem(string field, TreeNode value) => field switch
    {
        UserId or DeviceId => Of(field, IdProblem(value)),
        Stars => StarsProblem(value),
        RoomsStars or UnlockedRooms => SlotsProblem(field, value),
        _ => $"unknown field \"{field}\".",
    };

    private static string? IdProblem(TreeNode value) => value switch
    {
        TreeLeaf { Kind: JsonValueKind.String } text when text.StringValue.Length == 0 => "must not be empty.",
        _ => StringProblem(value, MaxIdLength),
    };

    private static string? StringProblem(TreeNode value, int maxLength) => value switch
    {
        TreeLeaf { Kind: JsonValueKind.String } text when text.StringValue.Length <= maxLength => null,
        TreeLeaf { Kind: JsonValueKind.String } => $"is longer than {maxLength} characters.",
        _ => "must be a string.",
    };

    private static string? Of(string name, string? problem) => problem is null ? null : $"{name} {problem}";

    private static string? StarsProblem(TreeNode value) =>
        value is TreeLeaf { Kind: JsonValueKind.Number } number && double.IsInteger(number.NumberValue) && number.NumberValue is >= 0 and <= MaxStars
            ? null
            : $"Stars must be a whole number from 0 to {MaxStars}.";

    private static string? SlotsProblem(string field, TreeNode value)
    {
        if (value is not TreeBranch slots)
        {
            return $"{field} must be a list of room names.";
        }

        foreach (var (index, slot) in slots.Children)
        {
            if (!TreeKeys.TryParseInteger(index, out var position) || position is < 0 or >= MaxRooms)
            {
                return $"{field} must be a list of at most {MaxRooms} room names.";
            }

            if (StringProblem(slot, MaxRoomNameLength) is { } problem)
            {
                return Of($"{field}[{position}]", problem);
            }
        }

        return null;
    }
}
