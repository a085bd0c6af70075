using System.Text.Json;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Rules;

/// The shape every player record under "Users" must keep (".validate": "User" in the rules): the game's five User
/// fields with their types, at most MaxRooms slots per list and bounded strings, so no client can fill the tree with junk.
public sealed class UserShape : INodeShape
{
    public const int MaxRooms = 100;
    public const int MaxIdLength = 128;
    public const int MaxRoomNameLength = 64;

    private const string UserId = "UserId";
    private const string DeviceId = "DeviceId";
    private const string Stars = "Stars";
    private const string RoomsStars = "RoomsStars";
    private const string UnlockedRooms = "UnlockedRooms";

    public static UserShape Instance { get; } = new();

    private UserShape()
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
            var problem = field switch
            {
                UserId => StringProblem(field, child, MaxIdLength)
                    ?? (((TreeLeaf)child).StringValue == key ? null : "UserId must equal the record's key."),
                DeviceId => StringProblem(field, child, MaxIdLength),
                Stars => StarsProblem(child),
                RoomsStars or UnlockedRooms => SlotsProblem(field, child),
                _ => $"unknown field \"{field}\".",
            };
            if (problem is not null)
            {
                return problem;
            }
        }

        return null;
    }

    private static string? StringProblem(string field, TreeNode value, int maxLength) => value switch
    {
        TreeLeaf { Kind: JsonValueKind.String } text when text.StringValue.Length <= maxLength => null,
        TreeLeaf { Kind: JsonValueKind.String } => $"{field} is longer than {maxLength} characters.",
        _ => $"{field} must be a string.",
    };

    private static string? StarsProblem(TreeNode value) =>
        value is TreeLeaf { Kind: JsonValueKind.Number } number
        && double.IsInteger(number.NumberValue) && number.NumberValue is >= int.MinValue and <= int.MaxValue
            ? null
            : "Stars must be a 32-bit integer.";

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

            if (StringProblem($"{field}[{position}]", slot, MaxRoomNameLength) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }
}
