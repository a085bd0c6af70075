/*
 * Feeds made-up interface lists to DesktopDeviceSources and checks which card's address comes
 * back, first directly and then as the identifier a started game derives from it. Small factory
 * members build the cards, the Computers table combines them into machines with an expected
 * address, and the theory runs one row at a time. The last test reads the interfaces of the
 * machine it runs on, so it can only check their form.
 */
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.State;
using static RainbowRooms.Game.Cloud.NetworkCardKind;

namespace RainbowRooms.Game.Tests.Cloud;

/// <summary>
/// Which network card's address a desktop computer's identifier comes from: always the same card, whatever is
/// plugged in, switched on or started on top of it, so the child keeps one cloud record.
/// </summary>
public class DesktopIdentityTests
{
    /// <summary>
    /// Both first bytes, a4 and 54, have the 0x02 bit clear, which marks an address given by the
    /// maker and not one set by software. Keep that so when changing them.
    /// </summary>
    private const string WifiAddress = "a4:c3:f0:85:12:7e";
    private const string CableAddress = "54:e1:ad:3f:90:21";

    private static NetworkCard Loopback(bool up = true) => new("lo", NetworkCardKind.Loopback, "00:00:00:00:00:00", up);
    private static NetworkCard Wifi(bool up) => new("wlp2s0", Wireless, WifiAddress, up);
    private static NetworkCard Cable(bool up) => new("enp0s31f6", Wired, CableAddress, up);
    private static NetworkCard Docker => new("docker0", Bridge, "02:42:8c:1d:5e:a0", true);
    private static NetworkCard ContainerLink => new("veth3f2a1b0", Virtual, "9a:1c:42:7d:e0:55", true);
    private static NetworkCard VirtualMachines => new("virbr0", Bridge, "52:54:00:12:34:56", true);
    private static NetworkCard Vpn => new("wg0", Tunnel, "", true);
    private static NetworkCard Tailnet => new("tailscale0", Tunnel, "", true);

    /// <summary>
    /// Interface lists as a laptop and a desktop show them on different days, and the address each must give.
    /// </summary>
    public static TheoryData<string, NetworkCard[], string> Computers => new()
    {
        { "laptop on Wi-Fi, cable unplugged", [Loopback(), Cable(false), Wifi(true), Docker], WifiAddress },
        { "laptop on the cable, Wi-Fi switched off", [Loopback(), Cable(true), Wifi(false)], WifiAddress },
        { "laptop on both", [Loopback(), Cable(true), Wifi(true)], WifiAddress },
        { "laptop started offline", [Loopback(), Cable(false), Wifi(false)], WifiAddress },
        { "laptop listing its cards in another order", [Wifi(false), Docker, Cable(true), Loopback()], WifiAddress },
        { "laptop with a VPN, containers and virtual machines up, its cards down",
            [Loopback(), Vpn, Tailnet, Docker, ContainerLink, VirtualMachines, Cable(false), Wifi(false)], WifiAddress },
        { "laptop whose Wi-Fi takes a random address on each network",
            [Loopback(), Cable(false), new("wlp2s0", Wireless, "d6:11:7a:40:3b:c2", true)], CableAddress },
        { "desktop with a cable", [Loopback(), Docker, Cable(true)], CableAddress },
        { "desktop with the cable pulled and a container up", [Loopback(), ContainerLink, Docker, Cable(false)], CableAddress },
        { "desktop with two cable sockets, the second in use",
            [Loopback(), new("enp4s0", Wired, "00:d8:61:aa:00:02", true), new("enp3s0", Wired, "00:d8:61:aa:00:01", false)], "00:d8:61:aa:00:01" },
        { "a virtual adapter that calls itself wired", [Loopback(), new("vEthernet (WSL)", Wired, "00:15:5d:6b:20:01", true), Cable(false)], CableAddress },
        { "a card without an address", [Loopback(), new("enp0s1", Wired, "", true), new("enp0s2", Wired, "00:00:00:00:00:00", true)], "" },
        { "only virtual interfaces", [Loopback(), Docker, ContainerLink, Vpn], "" },
        { "nothing at all", [], "" },
    };

    /// <summary>
    /// In the random-address row d6 is 1101 0110, so the 0x02 bit for a locally set address is on,
    /// and the unplugged cable's address is expected instead. The vEthernet row has that bit clear
    /// and calls itself Wired, so neither of the two can rule it out. In the two-socket row the
    /// expected card is listed second and is down, so neither list order nor link state may decide.
    /// </summary>
    [Theory]
    [MemberData(nameof(Computers))]
    public void TheHardwareAddress_ComesFromTheSameCardWhateverIsUp(string computer, NetworkCard[] cards, string address)
    {
        var sources = new DesktopDeviceSources(Path.GetTempPath(), () => cards);

        Assert.True(address == sources.GetHardwareAddress(), $"{computer}: got \"{sources.GetHardwareAddress()}\"");
    }

    [Fact]
    public void MovingFromCableToWifi_OrStartingOffline_KeepsTheGamesIdentifier()
    {
        NetworkCard[][] days =
        [
            [Loopback(), Cable(true), Wifi(false), Docker],
            [Loopback(), Cable(false), Wifi(true), Docker],
            [Loopback(), Cable(false), Wifi(false)],
        ];
        var identifiers = new List<string>();
        foreach (var cards in days)
        {
            // Each game is disposed at the end of its round, before the next one starts, because
            // the identifier is read from the static PlayerData.instance.
            using var game = new GameHarness(new() { DeviceSources = new DesktopDeviceSources(Path.GetTempPath(), () => cards) });
            identifiers.Add(PlayerData.instance.deviceId);
        }

        // The first day counts too: the cable is in use and Wi-Fi is off, yet the digest must be
        // the one of the Wi-Fi address.
        Assert.Equal(Enumerable.Repeat(DeviceIDManager.calcMd5(WifiAddress), days.Length), identifiers);
    }

    [Fact]
    public void ThisComputersOwnList_TellsTheLoopbackFromCards_AndWritesAddressesAsHexadecimalPairs()
    {
        var cards = MachineNetworkCards.List();

        Assert.NotEmpty(cards);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(NetworkCardKind.Loopback, Assert.Single(cards, card => card.Name == "lo").Kind);
        }

        // The empty text is allowed for interfaces without an address, and the number of pairs is
        // left open. Lower case matters because the identifier is a digest of this text, and
        // another case gives another digest.
        Assert.All(cards, card => Assert.Matches("^([0-9a-f]{2}(:[0-9a-f]{2})*)?$", card.Address));
    }
}
