using System.Net.NetworkInformation;

namespace RainbowRooms.Game.Cloud;

/// <summary>
/// The network interfaces of this computer as its operating system lists them. On Linux the kernel tells a card
/// on a bus (it has a device) from a virtual interface, a bridge or a tunnel; elsewhere the interface type and its
/// description say it.
/// </summary>
public static class MachineNetworkCards
{
    private const string LinuxInterfaces = "/sys/class/net";

    // What the adapters of hypervisors, VPNs and tunnels say of themselves, and Bluetooth's network adapter, which
    // comes and goes with a phone: none of them is the computer's own card.
    private static readonly string[] VirtualDescriptions =
        ["virtual", "vpn", "hyper-v", "vmware", "virtualbox", "tap-", "wsl", "loopback", "tunnel", "bluetooth"];

    public static IReadOnlyList<NetworkCard> List()
    {
        var cards = new List<NetworkCard>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            var address = string.Join(":", nic.GetPhysicalAddress().GetAddressBytes().Select(b => b.ToString("x2")));
            cards.Add(new NetworkCard(nic.Name, KindOf(nic), address, nic.OperationalStatus == OperationalStatus.Up));
        }
        return cards;
    }

    private static NetworkCardKind KindOf(NetworkInterface nic)
    {
        if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
        {
            return NetworkCardKind.Loopback;
        }

        if (OperatingSystem.IsLinux() && Directory.Exists(LinuxInterfaces))
        {
            return LinuxKindOf(Path.Combine(LinuxInterfaces, nic.Name));
        }

        var description = nic.Description.ToLowerInvariant();
        if (VirtualDescriptions.Any(description.Contains))
        {
            return NetworkCardKind.Virtual;
        }

        return nic.NetworkInterfaceType switch
        {
            NetworkInterfaceType.Wireless80211 => NetworkCardKind.Wireless,
            NetworkInterfaceType.Ethernet or NetworkInterfaceType.GigabitEthernet or NetworkInterfaceType.FastEthernetT
                or NetworkInterfaceType.FastEthernetFx or NetworkInterfaceType.Ethernet3Megabit => NetworkCardKind.Wired,
            NetworkInterfaceType.Tunnel or NetworkInterfaceType.Ppp => NetworkCardKind.Tunnel,
            _ => NetworkCardKind.Other,
        };
    }

    private static NetworkCardKind LinuxKindOf(string folder)
    {
        if (Directory.Exists(Path.Combine(folder, "bridge")))
        {
            return NetworkCardKind.Bridge;
        }

        if (File.Exists(Path.Combine(folder, "tun_flags")))
        {
            return NetworkCardKind.Tunnel;
        }
        // Only a card on a bus (PCI, USB, SDIO) has a device; veth pairs, dummies, macvlans and the like have none.
        if (!Directory.Exists(Path.Combine(folder, "device")))
        {
            return NetworkCardKind.Virtual;
        }

        if (Directory.Exists(Path.Combine(folder, "wireless")) || Directory.Exists(Path.Combine(folder, "phy80211")))
        {
            return NetworkCardKind.Wireless;
        }

        return NetworkCardKind.Wired;
    }
}
