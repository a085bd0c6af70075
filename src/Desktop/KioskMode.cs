using System.Diagnostics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Sdl;

namespace RainbowRooms.Desktop;

/// <summary>
/// Kiosk mode, for a school's or a family's shared computer, where the game must stay on the screen until a grown-up
/// closes it: the window is fullscreen from the start (the caller opens it so), Escape and F11 do not leave
/// fullscreen, the close button and Alt+F4 are refused (and logged), and holding Ctrl+Alt+Q for two seconds ends the
/// game as the close button otherwise does. The mouse cursor hides while the touchscreen is in use and shows again
/// when the mouse moves, so it does not stand over the room where the child's finger was.
/// </summary>
public sealed class KioskMode
{
    private readonly SdlBackend window;
    private readonly Log log;
    private readonly KioskLeaveHold leaveHold = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public KioskMode(SdlBackend window, Log log)
    {
        this.window = window;
        this.log = log;
        window.RefusesCloseRequests = true;
        window.HandlesFullscreenKeys = false;
        window.CloseRefused += () => log.Line("kiosk mode: closing the window refused (a grown-up holds Ctrl+Alt+Q for two seconds)");
        log.Line("kiosk mode: fullscreen until a grown-up holds Ctrl+Alt+Q for two seconds");
    }

    /// <summary>
    /// After each frame, with the frame's input: shows or hides the cursor, and tells whether the grown-up's hold
    /// is complete, when the game is to close.
    /// </summary>
    public bool GrownUpLeaves(InputState input)
    {
        FollowPointingDevice(input);
        if (!leaveHold.Update(input.KeysDown, clock.Elapsed))
        {
            return false;
        }

        log.Line("kiosk mode: Ctrl+Alt+Q held for two seconds, the game closes");
        return true;
    }

    private void FollowPointingDevice(InputState input)
    {
        var shown = window.CursorVisible;
        var wanted = input.Touches.Count == 0 && (shown || input.MouseMoved);
        if (wanted == shown)
        {
            return;
        }

        window.CursorVisible = wanted;
        if (window.CursorVisible == wanted)
        {
            log.Line(wanted ? "kiosk mode: the mouse moved, the cursor shows" : "kiosk mode: the touchscreen is in use, the cursor hides");
        }
    }
}
