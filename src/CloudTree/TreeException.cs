namespace RainbowRooms.CloudTree;

/// <summary>
/// A request the database refused, with a message meant for the person who sent it. A failure of the storage keeps
/// its cause, which names the server's own files, as the inner exception for the server's log only.
/// </summary>
public sealed class TreeException(TreeErrorKind kind, string message, Exception? cause = null) : Exception(message, cause)
{
    public TreeErrorKind Kind { get; } = kind;
}
