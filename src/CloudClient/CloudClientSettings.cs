namespace RainbowRooms.CloudClient;

/// <summary>
/// Time limits of the client. Every request ends within RequestTimeout, answered or not; a watch whose stream is
/// silent for StreamIdleTimeout (the server sends keep-alives far more often) is taken as dropped and reopened.
/// </summary>
public sealed record CloudClientSettings
{
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan StreamIdleTimeout { get; init; } = TimeSpan.FromSeconds(45);

    /// <summary>
    /// The wait before reopening a dropped stream; it doubles after each failed attempt, up to MaxReconnectDelay.
    /// </summary>
    public TimeSpan ReconnectDelay { get; init; } = TimeSpan.FromMilliseconds(500);

    public TimeSpan MaxReconnectDelay { get; init; } = TimeSpan.FromSeconds(10);
}
