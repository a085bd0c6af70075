namespace RainbowRooms.CloudTree.Rules;

/// Who asks, as the rules see it ("auth" in a rule): the operator, who holds the server's own secret, or one
/// device, known by the identifier it registered with.
public sealed class Auth
{
    private Auth(bool isOperator, string? device)
    {
        IsOperator = isOperator;
        Device = device;
    }

    /// The server's operator, and the game's own embedded store, which answers to nobody else.
    public static Auth Operator { get; } = new(true, null);

    /// "auth.operator" in the rules.
    public bool IsOperator { get; }

    /// "auth.device" in the rules: the device's identifier, or null for the operator.
    public string? Device { get; }

    public static Auth ForDevice(string deviceId) => new(false, deviceId);
}
