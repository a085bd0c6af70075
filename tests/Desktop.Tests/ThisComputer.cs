using RainbowRooms.Game.Cloud;

namespace RainbowRooms.Desktop.Tests;

/// <summary>The computer the window tests run on, as the game sees it.</summary>
public static class ThisComputer
{
    /// <summary>
    /// The device identifier the game itself derives from the desktop's sources for a data folder, by which a test
    /// puts a record on the server for the program it is about to start.
    /// </summary>
    public static string DeviceId(string dataFolder)
    {
        string? deviceId = null;
        DeviceIDManager.DeviceIDHandler found = id => deviceId = id;
        DeviceIDManager.sources = new DesktopDeviceSources(dataFolder);
        DeviceIDManager.deviceIDHandler += found;
        DeviceIDManager.GetDeviceID();
        DeviceIDManager.deviceIDHandler -= found;
        Assert.False(string.IsNullOrEmpty(deviceId));
        return deviceId;
    }
}
