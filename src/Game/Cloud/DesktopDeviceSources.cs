namespace RainbowRooms.Game.Cloud;

/// <summary>
/// The device identity sources of a desktop computer: the hardware address of its own network card stands for the
/// Wi-Fi address, there is no advertising identifier, and the machine's own identifier (/etc/machine-id on Linux,
/// the machine GUID on Windows) is the device identifier, else a random one kept in the data folder.
/// </summary>
public sealed class DesktopDeviceSources : IDeviceIdentitySources
{
    // Names of virtual adapters that some systems list as wired: containers, bridges, tunnels, VPNs, hypervisors,
    // and the direct links a Mac makes beside its Wi-Fi.
    private static readonly string[] VirtualNames =
        ["docker", "br-", "bridge", "veth", "vethernet", "virbr", "vnet", "vmnet", "vboxnet", "tun", "tap", "wg", "tailscale", "zt", "utun", "awdl", "llw", "anpi", "lo"];

    private readonly string fallbackFile;

    // The cards are listed once a run: the choice of card does not depend on the moment anyway, and listing them
    // takes the system a while, which ReadAhead moves off the window's first frame.
    private readonly Lazy<string> hardwareAddress;

    public DesktopDeviceSources(string dataFolder) : this(dataFolder, MachineNetworkCards.List)
    {
    }

    /// <summary>With the network interfaces a test lists instead of the computer's.</summary>
    public DesktopDeviceSources(string dataFolder, Func<IEnumerable<NetworkCard>> cards)
    {
        fallbackFile = Path.Combine(dataFolder, "device-id");
        hardwareAddress = new(() => ChooseAddress(cards()), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// Starts listing the network cards on a worker, so that the game's first question for the address finds it
    /// answered. A failure is kept for that question, which reports it.
    /// </summary>
    public void ReadAhead() => ThreadPool.QueueUserWorkItem(static address =>
    {
        try
        {
            _ = address.Value;
        }
        catch (Exception)
        {
            // Thrown again, and logged, where the game asks.
        }
    }, hardwareAddress, preferLocal: false);

    public string GetHardwareAddress() => hardwareAddress.Value;

    /// <summary>
    /// The address of the computer's own network card, chosen by a rule that does not depend on which network is
    /// in use, so moving from the cable to Wi-Fi, starting offline or starting a VPN keeps the child's cloud record:
    /// only cards the system calls Wi-Fi or wired, with a name no virtual adapter uses and an address from the
    /// card's maker (a randomised or virtual one has the locally administered bit); Wi-Fi before wired, then by
    /// name; up or down alike. Empty when there is no such card.
    /// </summary>
    public static string ChooseAddress(IEnumerable<NetworkCard> cards) =>
        cards.Where(IsMakersCard)
            .OrderBy(card => card.Kind == NetworkCardKind.Wireless ? 0 : 1)
            .ThenBy(card => card.Name, StringComparer.Ordinal)
            .Select(card => card.Address)
            .FirstOrDefault() ?? "";

    private static bool IsMakersCard(NetworkCard card)
    {
        if (card.Kind is not (NetworkCardKind.Wireless or NetworkCardKind.Wired))
        {
            return false;
        }

        if (VirtualNames.Any(name => card.Name.StartsWith(name, StringComparison.OrdinalIgnoreCase)))
        {
            return false;
        }

        var octets = card.Address.Split(':');
        if (octets.Length is not (6 or 8) || !octets.All(o => o.Length == 2 && byte.TryParse(o, System.Globalization.NumberStyles.HexNumber, null, out _)))
        {
            return false;
        }

        var first = Convert.ToByte(octets[0], 16);
        // 0x02: locally administered (virtual, or randomised per network); 0x01: a group address, never a card's.
        return (first & 0x03) == 0 && octets.Any(o => o != "00");
    }

    public bool RequestAdvertisingIdentifier(Action<string?, bool, string?> completion) => false;

    public string GetDeviceIdentifier()
    {
        var machine = MachineIdentifier();
        if (!string.IsNullOrWhiteSpace(machine))
        {
            return machine.Trim();
        }

        try
        {
            if (File.Exists(fallbackFile))
            {
                return File.ReadAllText(fallbackFile).Trim();
            }

            var fresh = Guid.NewGuid().ToString("N");
            File.WriteAllText(fallbackFile, fresh);
            return fresh;
        }
        catch (IOException)
        {
            // A folder we cannot write: the identifier lasts for this run only.
            return Guid.NewGuid().ToString("N");
        }
    }

    private static string? MachineIdentifier()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/etc/machine-id"))
            {
                return File.ReadAllText("/etc/machine-id");
            }

            if (OperatingSystem.IsWindows())
            {
                return Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) as string;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return null;
        }
        return null;
    }
}
