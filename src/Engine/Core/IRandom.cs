namespace RainbowRooms.Engine.Core;

/// <summary>A uniform random integer source; tests seed it so that random picks repeat.</summary>
public interface IRandom
{
    /// <summary>A uniform integer from min (inclusive) to maxExclusive.</summary>
    int Range(int min, int maxExclusive);
}
