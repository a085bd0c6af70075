using System.Text.Json;

namespace RainbowRooms.CloudTree.Nodes;

/// <summary>
/// A string, number or boolean stored at one place of the tree. Numbers are doubles, as in the JSON the clients send.
/// </summary>
public sealed class TreeLeaf : TreeNode
{
    private readonly string? text;
    private readonly double number;

    private TreeLeaf(JsonValueKind kind, string? text, double number)
    {
        Kind = kind;
        this.text = text;
        this.number = number;
    }

    public static TreeLeaf True { get; } = new(JsonValueKind.True, null, 0);

    public static TreeLeaf False { get; } = new(JsonValueKind.False, null, 0);

    /// <summary>String, Number, True or False.</summary>
    public JsonValueKind Kind { get; }

    public string StringValue => text ?? throw new InvalidOperationException($"The leaf holds {Kind}, not a string.");

    public double NumberValue => Kind == JsonValueKind.Number ? number : throw new InvalidOperationException($"The leaf holds {Kind}, not a number.");

    public static TreeLeaf FromString(string value) => new(JsonValueKind.String, value, 0);

    /// <summary>Infinity and NaN have no JSON form, so they never reach the tree.</summary>
    public static TreeLeaf FromNumber(double value) =>
        double.IsFinite(value) ? new(JsonValueKind.Number, null, value) : throw new TreeException(TreeErrorKind.InvalidData, "Numbers must be finite.");

    public override bool ContentEquals(TreeNode? other) =>
        other is TreeLeaf leaf && leaf.Kind == Kind && leaf.text == text && leaf.number.Equals(number);
}
