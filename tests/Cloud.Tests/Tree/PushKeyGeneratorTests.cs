using RainbowRooms.CloudTree.Keys;

namespace RainbowRooms.Cloud.Tests.Tree;

/// <summary>
/// Push keys: 20 characters, the first 8 the time in milliseconds (six bits a character, most significant first),
/// and keys of one generator sorting in the order they were made, also within a millisecond.
/// </summary>
public sealed class PushKeyGeneratorTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(1L)]
    [InlineData(1_766_000_000_123L)]
    [InlineData(253_402_300_799_999L)] // the last millisecond of the year 9999
    public void FirstEightCharacters_EncodeTheTime(long milliseconds)
    {
        var key = new PushKeyGenerator(new FixedClock(milliseconds)).Next();
        Assert.Equal(PushKeyGenerator.Length, key.Length);
        Assert.All(key, c => Assert.Contains(c, PushKeyGenerator.Alphabet));
        Assert.Equal((UInt128)milliseconds, Decode(key[..8]));
    }

    [Fact]
    public void WithinOneMillisecond_TheRandomPartCountsUpByOne()
    {
        var generator = new PushKeyGenerator(new FixedClock(1_766_000_000_000));
        var keys = Enumerable.Range(0, 2000).Select(_ => generator.Next()).ToList();
        Assert.Equal(keys, keys.Order(StringComparer.Ordinal));
        Assert.All(keys, key => Assert.Equal(keys[0][..8], key[..8]));

        // The twelve random characters read as one base-64 number go up by exactly one each time.
        for (var index = 1; index < keys.Count; index++)
        {
            Assert.Equal(Decode(keys[index - 1][8..]) + 1, Decode(keys[index][8..]));
        }
    }

    [Fact]
    public void AcrossMilliseconds_AndWhenTheClockStepsBack_KeysStillSortInOrder()
    {
        var clock = new FixedClock(5_000);
        var generator = new PushKeyGenerator(clock);
        var keys = new List<string>();
        foreach (var time in new long[] { 5_000, 5_001, 5_001, 9_000, 4_000, 4_000, 9_001 })
        {
            clock.Milliseconds = time;
            keys.Add(generator.Next());
        }

        Assert.Equal(keys, keys.Order(StringComparer.Ordinal));
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void RealClock_ManyKeysFromManyThreads_AreUnique()
    {
        var generator = new PushKeyGenerator();
        var keys = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 20_000, _ => keys.Add(generator.Next()));
        Assert.Equal(20_000, keys.Distinct().Count());
    }

    /// <summary>Twelve characters hold 72 bits, more than a long.</summary>
    private static UInt128 Decode(string characters) =>
        characters.Aggregate(UInt128.Zero, (value, c) => (value << 6) | (UInt128)PushKeyGenerator.Alphabet.IndexOf(c));

    private sealed class FixedClock(long milliseconds) : TimeProvider
    {
        public long Milliseconds { get; set; } = milliseconds;

        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Milliseconds);
    }
}
