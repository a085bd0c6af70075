using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Database.Internal;

/// <summary>
/// One watch of a place, and how a published write turns into the event that describes its change of the place.
/// stillAllowed, when the right to read the place hangs on its data, says whether a new tree keeps that right.
/// </summary>
internal sealed class Watcher(TreePath place, Action<WatchEvent> onEvent, Func<TreeNode?, bool>? stillAllowed)
{
    public TreePath Place { get; } = place;

    public Func<TreeNode?, bool>? StillAllowed { get; } = stillAllowed;

    public bool Cancelled { get; private set; }

    public void Start(TreeNode? root) => onEvent(WatchEvent.Put(TreePath.Root, JsonTree.Get(root, Place)));

    public void Deliver(WatchEvent change) => onEvent(change);

    /// <summary>The watcher lost its right to read the place: it hears so, and nothing after.</summary>
    public void Cancel()
    {
        Cancelled = true;
        onEvent(WatchEvent.Cancel);
    }

    /// <summary>The event a write makes at a place, or null when the place did not change.</summary>
    public static WatchEvent? ChangeAt(TreePath place, TreeNode? before, TreeNode? after, TreeWrite write)
    {
        if (TreeNode.ContentEquals(JsonTree.Get(before, place), JsonTree.Get(after, place)))
        {
            return null;
        }

        if (!place.IsAncestorOrSelfOf(write.Path))
        {
            // The write replaced the watched place from above: send its whole new value.
            return WatchEvent.Put(TreePath.Root, JsonTree.Get(after, place));
        }

        var relative = write.Path.RelativeTo(place);
        return write.Kind == TreeWriteKind.Set
            ? WatchEvent.Put(relative, JsonTree.Get(after, write.Path))
            : WatchEvent.Patch(relative, write.Changes.Select(change => KeyValuePair.Create(change.Key, JsonTree.Get(after, write.Path.Append(change.Key)))).ToList());
    }
}
