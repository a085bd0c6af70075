namespace RainbowRooms.Game.Cloud;

/// <summary>What the operating system says a network interface is.</summary>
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
