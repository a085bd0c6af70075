namespace RainbowRooms.Game.Cloud;

/// What the operating system says a network interface is.
public enum NetworkCardKind
{
    Wireless,
    Wired,
    Loopback,
    Bridge,
    Tunnel,
    Virtual,
    Other,
}
