namespace RainbowRooms.Game.Cloud;

/// Where the device identifier comes from: the network hardware address, an advertising identifier, and the
/// platform's own device identifier. Tests choose what each source answers.
public interface IDeviceIdentitySources
{
    /// The hardware address as text, empty when hidden; throws when the platform cannot be asked.
    string GetHardwareAddress();

    /// Asks for the advertising identifier; false when the platform has none. The completion receives the
    /// identifier (maybe empty), whether tracking is allowed, and an error text, on any thread.
    bool RequestAdvertisingIdentifier(Action<string?, bool, string?> completion);

    /// The platform's own identifier of the device.
    string GetDeviceIdentifier();
}
