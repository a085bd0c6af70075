using System.Numerics;

namespace RainbowRooms.Engine.Backends;

/// <summary>
/// What the window reported for one frame. Screen positions are pixels with x from the left and y from the bottom.
/// The backend fills one instance again every frame, so polling allocates nothing.
/// </summary>
public sealed class InputState
{
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }

    /// <summary>
    /// The primary button went down during this frame (also when it went up again in the same frame).
    /// </summary>
    public bool PointerPressed { get; set; }

    /// <summary>The primary button went up during this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>
    /// The pointer is the first touch on the screen (a finger or a pen), not a mouse; that touch is in Touches too, so
    /// the gestures count it once, as the touch.
    /// </summary>
    public bool PointerFollowsTouch { get; set; }

    /// <summary>A mouse (not a touch or a pen) moved or pressed a button during this frame.</summary>
    public bool MouseMoved { get; set; }

    /// <summary>Wheel notches this frame: positive away from the user.</summary>
    public float Wheel { get; set; }

    public HashSet<Key> KeysPressed { get; } = new();
    public HashSet<Key> KeysDown { get; } = new();
    public List<TouchPoint> Touches { get; } = new();

    /// <summary>The window has lost focus or is minimised.</summary>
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
