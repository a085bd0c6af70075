namespace RainbowRooms.Engine.Sdl;

/// What a finger does in a touch event pushed into the window's queue.
public enum FingerAction
{
    Down,
    Move,
    Up,
}
