using System.Net.NetworkInformation;

namespace RainbowRooms.Game.Cloud;

/// The device identity sources of a desktop computer: the first working network card's hardware address stands for
/// the Wi-Fi address, there is no advertising identifier, and the machine's own identifier (/etc/machine-id on Linux,
/// the machine GUID on Windows) is the device identifier, else a random one kept in the data folder.
public sealed class DesktopDeviceSources : IDeviceIdentitySources
{
    private readonly string fallbackFile;

    public DesktopDeviceSources(string dataFolder) => fallbackFile = Path.Combine(dataFolder, "device-id");

    public string GetHardwareAddress()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            var bytes = nic.GetPhysicalAddress().GetAddressBytes();
            if (bytes.Length == 0 || bytes.All(b => b == 0)) continue;
            return string.Join(":", bytes.Select(b => b.ToString("x2")));
        }
        return "";
    }

    public bool RequestAdvertisingIdentifier(Action<string?, bool, string?> completion) => false;

    public string GetDeviceIdentifier()
    {
        var machine = MachineIdentifier();
        if (!string.IsNullOrWhiteSpace(machine)) return machine.Trim();
        try
        {
            if (File.Exists(fallbackFile)) return File.ReadAllText(fallbackFile).Trim();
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
            if (OperatingSystem.IsLinux() && File.Exists("/etc/machine-id")) return File.ReadAllText("/etc/machine-id");
            if (OperatingSystem.IsWindows())
                return Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) as string;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return null;
        }
        return null;
    }
}
