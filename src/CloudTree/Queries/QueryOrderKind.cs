namespace RainbowRooms.CloudTree.Queries;

/// What a query orders the children by: their keys, their own values, or the value of one of their children.
public enum QueryOrderKind
{
    Key,
    Value,
    Child,
}
