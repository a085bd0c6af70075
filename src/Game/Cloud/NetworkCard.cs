namespace RainbowRooms.Game.Cloud;

/// <summary>
/// One network interface of the computer: its name, its kind, its hardware address as lowercase hexadecimal pairs
/// joined by colons (empty when it has none), and whether it is up.
/// </summary>
public sealed record NetworkCard(string Name, NetworkCardKind Kind, string Address, bool IsUp);
