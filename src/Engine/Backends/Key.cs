namespace RainbowRooms.Engine.Backends;

/// <summary>The keys the game and the window listen to.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    L,
    M,
    Q,
    F3,
    F11,
    Escape,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
}
