namespace RainbowRooms.CloudTree.Nodes;

/// A set replaces the value at its path; an update replaces only the children it names.
public enum TreeWriteKind
{
    Set,
    Update,
}
