namespace RainbowRooms.Engine.Core;

/// Game time as the frame sees it: seconds since the scene started and the length of the current frame. Advanced
/// once at the start of every frame, before input is polled.
public sealed class GameTime
{
    /// Seconds of game time at the current frame.
    public float Time { get; private set; }

    /// Seconds between the previous frame and this one.
    public float DeltaTime { get; private set; }

    /// Frames run so far, counting the current one.
    public int FrameCount { get; private set; }

    internal void Advance(float delta)
    {
        DeltaTime = delta;
        Time += delta;
        FrameCount++;
    }
}
