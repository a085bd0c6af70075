namespace RainbowRooms.Engine.Core;

/// <summary>
/// Game time as the frame sees it: seconds since the scene started and the length of the current frame. Advanced
/// once at the start of every frame, before input is polled.
/// </summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time at the current frame.</summary>
    public float Time { get; private set; }

    /// <summary>Seconds between the previous frame and this one.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames run so far, counting the current one.</summary>
    public int FrameCount { get; private set; }

    internal void Advance(float delta)
    {
        DeltaTime = delta;
        Time += delta;
        FrameCount++;
    }
}
