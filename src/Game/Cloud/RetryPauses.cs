namespace RainbowRooms.Game.Cloud;

/// <summary>
/// The pauses between tries at a cloud that does not answer: the first, then each twice the one before, never longer
/// than the longest. A server that is down for a while is then asked about once a minute, not every frame.
/// </summary>
public sealed class RetryPauses
{
    private readonly float longest;
    private float next;

    public RetryPauses(float first, float longest)
    {
        next = first;
        this.longest = longest;
    }

    /// <summary>Tries made so far, counting the one that has just failed.</summary>
    public int Tries { get; private set; }

    public float Next()
    {
        var pause = Math.Min(next, longest);
        next = pause * 2;
        Tries++;
        return pause;
    }
}
