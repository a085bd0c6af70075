namespace RainbowRooms.Engine.Backends;

/// The keys the game and the window listen to.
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
