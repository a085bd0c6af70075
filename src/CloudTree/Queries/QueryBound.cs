using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Queries;

/// One bound or equality value of a query; Value is null for the JSON null.
public sealed record QueryBound(TreeLeaf? Value);
