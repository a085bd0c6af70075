using System.Security.Cryptography;
using System.Text;

namespace RainbowRooms.Game.Cloud;

/// <summary>
/// Makes the identifier by which the player's cloud record is found: a digest of the hardware address, else the
/// advertising identifier, else the platform's device identifier. It is delivered through an event, because the
/// advertising identifier may answer later and on another thread.
/// </summary>
public static class DeviceIDManager
{
    public delegate void DeviceIDHandler(string deviceID);

    public const string UnsupportMacAddress = "02:00:00:00:00:00";

    private static readonly object gate = new();
    private static DeviceIDHandler? handlers;

    /// <summary>The sources on this machine; the program sets the desktop ones, tests their own.</summary>
    public static IDeviceIdentitySources? sources { get; set; }

    /// <summary>Logs a failure of a source; the program points it at the game's log.</summary>
    public static Action<string>? log { get; set; }

    public static event DeviceIDHandler deviceIDHandler
    {
        add
        {
            lock (gate)
            {
                handlers += value;
            }
        }
        remove
        {
            lock (gate)
            {
                handlers -= value;
            }
        }
    }

    public static void GetDeviceID()
    {
        if (sources is not { } from)
        {
            return;
        }

        string address;
        try
        {
            address = from.GetHardwareAddress();
        }
        catch (Exception e)
        {
            // Without an answer nothing is delivered, and the cloud lookup keeps waiting.
            log?.Invoke($"device identity: the hardware address cannot be read ({e.Message})");
            return;
        }
        if (!string.IsNullOrEmpty(address) && address != UnsupportMacAddress)
        {
            Deliver(calcMd5(address));
            return;
        }
        var accepted = from.RequestAdvertisingIdentifier((advertisingId, _, _) =>
            Deliver(string.IsNullOrEmpty(advertisingId) ? from.GetDeviceIdentifier() : advertisingId));
        if (!accepted)
        {
            Deliver(from.GetDeviceIdentifier());
        }
    }

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lowercase hexadecimal digits.</summary>
    public static string calcMd5(string srcStr) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(srcStr)));

    /// <summary>Forgets every subscriber, when the game's scene ends.</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            handlers = null;
        }
    }

    private static void Deliver(string id)
    {
        DeviceIDHandler? current;
        lock (gate)
        {
            current = handlers;
        }

        current?.Invoke(id);
    }
}
