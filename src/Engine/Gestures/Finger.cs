using System.Numerics;

namespace RainbowRooms.Engine.Gestures;

/// One finger on the screen: the mouse is the primary finger (index 0), touches follow, and Ctrl + drag adds an
/// emulated second finger mirrored about the screen centre. Positions are screen pixels, y from the bottom. A finger
/// lifted during a frame is still listed, with Up set, until the next frame.
public sealed class Finger
{
    internal Finger(int index, Vector2 position, bool startedOverGui)
    {
        Index = index;
        StartScreenPosition = ScreenPosition = LastScreenPosition = position;
        StartedOverGui = startedOverGui;
        Down = true;
        Set = true;
    }

    public const int MouseIndex = 0;
    public const int EmulatedIndex = -1;

    public int Index { get; }
    public Vector2 StartScreenPosition { get; }
    public Vector2 ScreenPosition { get; internal set; }

    /// Where the finger was on the previous frame.
    public Vector2 LastScreenPosition { get; internal set; }

    public bool StartedOverGui { get; }
    public bool IsOverGui { get; internal set; }

    /// Seconds since the finger went down.
    public float Age { get; internal set; }

    /// Went down in this frame.
    public bool Down { get; internal set; }

    /// Is down now.
    public bool Set { get; internal set; }

    /// Went up in this frame.
    public bool Up { get; internal set; }

    /// The whole movement from where the finger went down.
    public Vector2 SwipeScreenDelta => ScreenPosition - StartScreenPosition;
}
