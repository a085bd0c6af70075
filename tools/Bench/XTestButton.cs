using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RainbowRooms.Bench;

/// <summary>
/// The mouse's left button pressed and released through the X server's XTest extension, from the benchmark's own
/// connection: XSync returns once the server has handled the fake event, so the moment the server took the event in
/// lies between the call and the answer (a fraction of a millisecond), which no xdotool process ending can tell.
/// </summary>
sealed partial class XTestButton : IDisposable
{
    private const uint LeftButton = 1;
    private readonly nint display;

    private XTestButton(nint display) => this.display = display;

    /// <summary>The button on the named display; null when the display or its XTest library cannot be opened.</summary>
    public static XTestButton? Open(string displayName)
    {
        try
        {
            var display = XOpenDisplay(displayName);
            return display == 0 ? null : new XTestButton(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    public void Press() => Send(true);

    /// <summary>
    /// Releases the button; the Stopwatch timestamp halfway between the call and the server's answer, and how far
    /// apart those two were.
    /// </summary>
    public (long At, long Uncertainty) Release()
    {
        var before = Stopwatch.GetTimestamp();
        Send(false);
        var after = Stopwatch.GetTimestamp();
        return (before + (after - before) / 2, after - before);
    }

    private void Send(bool press)
    {
        XTestFakeButtonEvent(display, LeftButton, press ? 1 : 0, 0);
        XSync(display, 0);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    public void Dispose() => XCloseDisplay(display);
}
