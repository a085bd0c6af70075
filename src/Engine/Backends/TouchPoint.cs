using System.Numerics;

namespace RainbowRooms.Engine.Backends;

/// <summary>
/// One touch contact reported by the window: a stable id while the finger is down, and its screen position
/// (pixels, x from the left, y from the bottom).
/// </summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
