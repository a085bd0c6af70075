namespace RainbowRooms.Engine.Sdl;

/// <summary>What a finger does in a touch event pushed into the window's queue.</summary>
public enum FingerAction
{
    Down,
    Move,
    Up,
}
