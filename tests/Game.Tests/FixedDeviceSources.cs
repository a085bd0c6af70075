using RainbowRooms.Game.Cloud;

namespace RainbowRooms.Game.Tests;

/// <summary>Device identity sources that answer what a test chooses.</summary>
public sealed class FixedDeviceSources : IDeviceIdentitySources
{
    public string HardwareAddress { get; init; } = "3c:22:fb:10:aa:01";
    public bool AdvertisingSupported { get; init; }
    public string? AdvertisingId { get; init; }
    public string DeviceIdentifier { get; init; } = "machine-0001";
    public bool HardwareAddressFails { get; init; }

    /// <summary>
    /// Sources that deliver no identifier, so the cloud never looks the player up and a test's own record stays
    /// the current one.
    /// </summary>
    public static FixedDeviceSources WithoutIdentifier => new() { HardwareAddressFails = true };

    public string GetHardwareAddress() => HardwareAddressFails ? throw new InvalidOperationException("no bridge") : HardwareAddress;

    public bool RequestAdvertisingIdentifier(Action<string?, bool, string?> completion)
    {
        if (!AdvertisingSupported)
        {
            return false;
        }

        completion(AdvertisingId, true, null);
        return true;
    }

    public string GetDeviceIdentifier() => DeviceIdentifier;
}
