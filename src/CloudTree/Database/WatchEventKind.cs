namespace RainbowRooms.CloudTree.Database;

/// <summary>
/// A put replaces the value at its path; a patch replaces the children it names; a cancel ends a watch whose right
/// to read the place has ended.
/// </summary>
public enum WatchEventKind
{
    Put,
    Patch,
    Cancel,
}
