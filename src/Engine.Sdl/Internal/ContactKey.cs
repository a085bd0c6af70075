namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// One finger or pen tip on the screen as SDL names it: touch fingers and pens count their ids separately.
/// </summary>
internal readonly record struct ContactKey(bool Pen, ulong Id);
