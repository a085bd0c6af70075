namespace RainbowRooms.CloudTree.Database;

/// A put replaces the value at its path; a patch replaces the children it names.
public enum WatchEventKind
{
    Put,
    Patch,
}
