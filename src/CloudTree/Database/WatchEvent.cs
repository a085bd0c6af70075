using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Database;

/// <summary>
/// A change of a watched place, with paths relative to it: what the server streams as "put" and "patch" events,
/// and what a watcher applies to its copy of the value to keep it equal to the database's.
/// </summary>
public sealed record WatchEvent(WatchEventKind Kind, TreePath Path, IReadOnlyList<KeyValuePair<TreePath, TreeNode?>> Changes)
{
    public static WatchEvent Put(TreePath path, TreeNode? value) => new(WatchEventKind.Put, path, [new(TreePath.Root, value)]);

    /// <summary>The last event of a watch whose right to read its place has ended.</summary>
    public static WatchEvent Cancel { get; } = new(WatchEventKind.Cancel, TreePath.Root, []);

    public static WatchEvent Patch(TreePath path, IReadOnlyList<KeyValuePair<TreePath, TreeNode?>> children) => new(WatchEventKind.Patch, path, children);

    /// <summary>The watched value after this event, given the value before it.</summary>
    public TreeNode? ApplyTo(TreeNode? watched)
    {
        foreach (var (place, value) in Changes)
        {
            watched = JsonTree.Set(watched, Path.Append(place), value);
        }

        return watched;
    }
}
