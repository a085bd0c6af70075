namespace RainbowRooms.Engine.Routines;

/// <summary>
/// What a routine yields to pause: `null` (or Wait.OneFrame) waits one frame; Wait.Seconds(s) waits s seconds of
/// game time; a Routine waits until that routine ends.
/// </summary>
public sealed class Wait
{
    private Wait(float seconds) => SecondsToWait = seconds;

    public float SecondsToWait { get; }

    public static readonly object? OneFrame = null;

    public static Wait Seconds(float seconds) => new(seconds);
}
