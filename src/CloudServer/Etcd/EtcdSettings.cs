namespace RainbowRooms.CloudServer.Etcd;

/// <summary>Where the cloud's tree lives on an etcd cluster, and how long the server waits for it.</summary>
public sealed record EtcdSettings
{
    public const string DefaultPrefix = "/rainbow-rooms/";

    /// <summary>The cluster's client addresses; requests go to whichever members answer.</summary>
    public required IReadOnlyList<Uri> Endpoints { get; init; }

    /// <summary>
    /// Every key of the tree starts with this, so one cluster can hold other data (or other trees) beside it.
    /// </summary>
    public string Prefix { get; init; } = DefaultPrefix;

    /// <summary>
    /// A request the cluster has not answered by then is refused with 503 (the game's client gives up after 10 s).
    /// </summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(4);
}
