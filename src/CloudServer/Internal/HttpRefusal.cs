namespace RainbowRooms.CloudServer.Internal;

/// A request refused before it reaches the tree (credential, URL, method, body size), with its HTTP status.
internal sealed class HttpRefusal(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}
