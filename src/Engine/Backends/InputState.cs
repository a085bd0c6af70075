using System.Numerics;

namespace RainbowRooms.Engine.Backends;

/// What the window reported for one frame. Screen positions are pixels with x from the left and y from the bottom.
/// The backend fills one instance again every frame, so polling allocates nothing.
public sealed class InputState
{
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }

    /// The primary button went down during this frame (also when it went up again in the same frame).
    public bool PointerPressed { get; set; }

    /// The primary button went up during this frame.
    public bool PointerReleased { get; set; }

    /// The pointer is the first touch on the screen (a finger or a pen), not a mouse; that touch is in Touches too, so
    /// the gestures count it once, as the touch.
    public bool PointerFollowsTouch { get; set; }

    /// A mouse (not a touch or a pen) moved or pressed a button during this frame.
    public bool MouseMoved { get; set; }

    /// Wheel notches this frame: positive away from the user.
    public float Wheel { get; set; }

    public HashSet<Key> KeysPressed { get; } = new();
    public HashSet<Key> KeysDown { get; } = new();
    public List<TouchPoint> Touches { get; } = new();

    /// The window has lost focus or is minimised.
    public bool Paused { get; set; }

    public void ClearFrameEvents()
    {
        PointerPressed = false;
        PointerReleased = false;
        MouseMoved = false;
        Wheel = 0;
        KeysPressed.Clear();
    }
}
