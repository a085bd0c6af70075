using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Queries;

/// <summary>One bound or equality value of a query; Value is null for the JSON null.</summary>
public sealed record QueryBound(TreeLeaf? Value);
