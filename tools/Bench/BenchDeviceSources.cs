using RainbowRooms.Game.Cloud;

namespace RainbowRooms.Bench;

/// <summary>
/// A fixed device identity for the benchmarked game, so every run looks up the same player in its embedded cloud.
/// </summary>
sealed class BenchDeviceSources : IDeviceIdentitySources
{
    public string GetHardwareAddress() => "3c:22:fb:10:be:01";

    public bool RequestAdvertisingIdentifier(Action<string?, bool, string?> completion) => false;

    public string GetDeviceIdentifier() => "bench-0001";
}
