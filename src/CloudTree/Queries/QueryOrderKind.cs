namespace RainbowRooms.CloudTree.Queries;

/// <summary>
/// What a query orders the children by: their keys, their own values, or the value of one of their children.
/// </summary>
public enum QueryOrderKind
{
    Key,
    Value,
    Child,
}
