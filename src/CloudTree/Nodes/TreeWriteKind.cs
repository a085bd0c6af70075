namespace RainbowRooms.CloudTree.Nodes;

/// <summary>A set replaces the value at its path; an update replaces only the children it names.</summary>
public enum TreeWriteKind
{
    Set,
    Update,
}
