using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Database.Internal;

/// One watch of a place: turns each published write that changes the place into the event that describes it.
internal sealed class Watcher(TreePath place, Action<WatchEvent> onEvent)
{
    public void Start(TreeNode? root) => onEvent(WatchEvent.Put(TreePath.Root, JsonTree.Get(root, place)));

    public void Notify(TreeNode? before, TreeNode? after, TreeWrite write)
    {
        if (TreeNode.ContentEquals(JsonTree.Get(before, place), JsonTree.Get(after, place)))
        {
            return;
        }

        if (!place.IsAncestorOrSelfOf(write.Path))
        {
            // The write replaced the watched place from above: send its whole new value.
            onEvent(WatchEvent.Put(TreePath.Root, JsonTree.Get(after, place)));
            return;
        }

        var relative = write.Path.RelativeTo(place);
        onEvent(write.Kind == TreeWriteKind.Set
            ? WatchEvent.Put(relative, JsonTree.Get(after, write.Path))
            : WatchEvent.Patch(relative, write.Changes.Select(change => KeyValuePair.Create(change.Key, JsonTree.Get(after, write.Path.Append(change.Key)))).ToList()));
    }
}
