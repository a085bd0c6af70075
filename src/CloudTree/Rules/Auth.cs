namespace RainbowRooms.CloudTree.Rules;

/// <summary>
/// Who asks, as the rules see it ("auth" in a rule): the operator, who holds the server's own secret, or one
/// device, known by the identifier it registered with.
/// </summary>
public sealed class Auth
{
    private Auth(bool isOperator, string? device)
    {
        IsOperator = isOperator;
        Device = device;
    }

    /// <summary>The server's operator, and the game's own embedded store, which answers to nobody else.</summary>
    public static Auth Operator { get; } = new(true, null);

    /// <summary>"auth.operator" in the rules.</summary>
    public bool IsOperator { get; }

    /// <summary>"auth.device" in the rules: the device's identifier, or null for the operator.</summary>
    public string? Device { get; }

    public static Auth ForDevice(string deviceId) => new(false, deviceId);
}
