using System.Runtime.InteropServices;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// Points this test process at a display while a window opens in it, and back when disposed: SDL reads DISPLAY from
/// the process's own environment, which .NET's Environment.SetEnvironmentVariable leaves alone.
/// </summary>
public sealed partial class ThisProcessDisplay : IDisposable
{
    private readonly string? before = Environment.GetEnvironmentVariable("DISPLAY");

    public ThisProcessDisplay(string display) => SetNativeVariable("DISPLAY", display, 1);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeVariable(string name, string value, int overwrite);

    public void Dispose() => SetNativeVariable("DISPLAY", before ?? "", 1);
}
