using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Queries;

/// <summary>
/// The ordering of a query, written in requests as "$key", "$value" or the path of a child ("DeviceId").
/// </summary>
public sealed record QueryOrder(QueryOrderKind Kind, TreePath? Child)
{
    public const string KeyText = "$key";
    public const string ValueText = "$value";

    public static QueryOrder ByKey { get; } = new(QueryOrderKind.Key, null);

    public static QueryOrder ByValue { get; } = new(QueryOrderKind.Value, null);

    public static QueryOrder ByChild(string childPath)
    {
        var path = TreePath.Parse(childPath);
        return path.IsRoot
            ? throw new TreeException(TreeErrorKind.InvalidQuery, "orderBy needs a child path, \"$key\" or \"$value\".")
            : new QueryOrder(QueryOrderKind.Child, path);
    }

    public static QueryOrder Parse(string text) => text switch
    {
        KeyText => ByKey,
        ValueText => ByValue,
        _ when text.StartsWith('$') => throw new TreeException(TreeErrorKind.InvalidQuery, $"orderBy \"{text}\" is not supported."),
        _ => ByChild(text),
    };

    /// <summary>
    /// The name under ".indexOn" in the rules that allows this ordering, or null when none is needed.
    /// </summary>
    public string? IndexName => Kind switch
    {
        QueryOrderKind.Child => Child!.ToString()[1..],
        QueryOrderKind.Value => ".value",
        _ => null,
    };

    public override string ToString() => Kind switch
    {
        QueryOrderKind.Key => KeyText,
        QueryOrderKind.Value => ValueText,
        _ => Child!.ToString()[1..],
    };
}
