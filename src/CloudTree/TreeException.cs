namespace RainbowRooms.CloudTree;

/// A request the database refused, with a message meant for the person who sent it.
public sealed class TreeException(TreeErrorKind kind, string message) : Exception(message)
{
    public TreeErrorKind Kind { get; } = kind;
}
