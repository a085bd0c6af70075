namespace RainbowRooms.Engine.Core;

/// <summary>The game's random source: System.Random, seeded for repeatable tests or from the clock for play.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly Random random;

    public SeededRandom(int? seed = null) => random = seed is { } s ? new Random(s) : new Random();

    public int Range(int min, int maxExclusive) => random.Next(min, maxExclusive);
}
