namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// A request refused before it reaches the tree (credential, URL, method, body size), with its HTTP status.
/// </summary>
internal sealed class HttpRefusal(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}
