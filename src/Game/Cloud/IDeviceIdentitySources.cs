namespace RainbowRooms.Game.Cloud;

/// <summary>
/// Where the device identifier comes from: the network hardware address, an advertising identifier, and the
/// platform's own device identifier. Tests choose what each source answers.
/// </summary>
public interface IDeviceIdentitySources
{
    /// <summary>The hardware address as text, empty when hidden; throws when the platform cannot be asked.</summary>
    string GetHardwareAddress();

    /// <summary>
    /// Asks for the advertising identifier; false when the platform has none. The completion receives the
    /// identifier (maybe empty), whether tracking is allowed, and an error text, on any thread.
    /// </summary>
    bool RequestAdvertisingIdentifier(Action<string?, bool, string?> completion);

    /// <summary>The platform's own identifier of the device.</summary>
    string GetDeviceIdentifier();
}
