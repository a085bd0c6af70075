using System.Globalization;
using System.Runtime.InteropServices;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// Asks a window to close as its close button does: the WM_DELETE_WINDOW message of the X window protocol, sent
/// straight to the window (the test display has no window manager that would send it).
/// </summary>
public static partial class WindowCloseRequest
{
    private const int ClientMessage = 33;

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint eventMask, ref XClientMessageEvent e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>Sends the close request to the window with this id (as xdotool prints it) on the display.</summary>
    public static void Send(string display, string windowId)
    {
        var x = XOpenDisplay(display);
        if (x == 0)
        {
            throw new InvalidOperationException($"cannot open the display {display}");
        }

        try
        {
            var message = new XClientMessageEvent
            {
                Type = ClientMessage,
                SendEvent = 1,
                Display = x,
                Window = nuint.Parse(windowId, CultureInfo.InvariantCulture),
                MessageType = XInternAtom(x, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (nint)XInternAtom(x, "WM_DELETE_WINDOW", 0),
            };
            if (XSendEvent(x, message.Window, 0, 0, ref message) == 0)
            {
                throw new InvalidOperationException("the close request was not sent");
            }

            XFlush(x);
        }
        finally
        {
            XCloseDisplay(x);
        }
    }
}
