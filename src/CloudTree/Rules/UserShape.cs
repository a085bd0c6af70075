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
                UserId => Of(field, StringProblem(child, MaxIdLength))
                    ?? (((TreeLeaf)child).StringValue == key ? null : "UserId must equal the record's key."),
                DeviceId => Of(field, StringProblem(child, MaxIdLength)),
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

    /// What is wrong with a string value, without its name, which is only put together when there is a problem:
    /// every write of a record checks all of its fields.
    private static string? StringProblem(TreeNode value, int maxLength) => value switch
    {
        TreeLeaf { Kind: JsonValueKind.String } text when text.StringValue.Length <= maxLength => null,
        TreeLeaf { Kind: JsonValueKind.String } => $"is longer than {maxLength} characters.",
        _ => "must be a string.",
    };

    private static string? Of(string name, string? problem) => problem is null ? null : $"{name} {problem}";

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

            if (StringProblem(slot, MaxRoomNameLength) is { } problem)
            {
                return Of($"{field}[{position}]", problem);
            }
        }

        return null;
    }
}
