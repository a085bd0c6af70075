using System.Numerics;

namespace RainbowRooms.Engine.Gestures;

/// <summary>
/// One finger on the screen: the mouse is the primary finger (index 0), touches follow, and Ctrl + drag adds an
/// emulated second finger mirrored about the screen centre. Positions are screen pixels, y from the bottom. A finger
/// lifted during a frame is still listed, with Up set, until the next frame.
/// </summary>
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

    /// <summary>Where the finger was on the previous frame.</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    public bool StartedOverGui { get; }
    public bool IsOverGui { get; internal set; }

    /// <summary>Seconds since the finger went down.</summary>
    public float Age { get; internal set; }

    /// <summary>Went down in this frame.</summary>
    public bool Down { get; internal set; }

    /// <summary>Is down now.</summary>
    public bool Set { get; internal set; }

    /// <summary>Went up in this frame.</summary>
    public bool Up { get; internal set; }

    /// <summary>The whole movement from where the finger went down.</summary>
    public Vector2 SwipeScreenDelta => ScreenPosition - StartScreenPosition;
}
