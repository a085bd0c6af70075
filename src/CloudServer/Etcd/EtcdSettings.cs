namespace RainbowRooms.CloudServer.Etcd;

/// Where the cloud's tree lives on an etcd cluster, and how long the server waits for it.
public sealed record EtcdSettings
{
    public const string DefaultPrefix = "/rainbow-rooms/";

    /// The cluster's client addresses; requests go to whichever members answer.
    public required IReadOnlyList<Uri> Endpoints { get; init; }

    /// Every key of the tree starts with this, so one cluster can hold other data (or other trees) beside it.
    public string Prefix { get; init; } = DefaultPrefix;

    /// A request the cluster has not answered by then is refused with 503 (the game's client gives up after 10 s).
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(4);
}
