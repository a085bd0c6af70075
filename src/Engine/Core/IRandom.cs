namespace RainbowRooms.Engine.Core;

/// A uniform random integer source; tests seed it so that random picks repeat.
public interface IRandom
{
    /// A uniform integer from min (inclusive) to maxExclusive.
    int Range(int min, int maxExclusive);
}
