namespace RainbowRooms.CloudTree.Nodes;

/// <summary>
/// The order of keys in a branch: integer keys by value first, then the rest by ordinal comparison, which puts push
/// keys in the order they were made.
/// </summary>
public sealed class TreeKeyComparer : IComparer<string>
{
    public static TreeKeyComparer Instance { get; } = new();

    private TreeKeyComparer()
    {
    }

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
        {
            return 0;
        }

        if (x is null || y is null)
        {
            return x is null ? -1 : 1;
        }

        var xIsInteger = TreeKeys.TryParseInteger(x, out var xValue);
        var yIsInteger = TreeKeys.TryParseInteger(y, out var yValue);
        return (xIsInteger, yIsInteger) switch
        {
            (true, true) => xValue.CompareTo(yValue),
            (true, false) => -1,
            (false, true) => 1,
            _ => string.CompareOrdinal(x, y),
        };
    }
}
