using System.Security.Cryptography;

namespace RainbowRooms.CloudTree.Keys;

/// <summary>
/// Makes the 20-character keys of new records: 8 characters of milliseconds since 1970, then 12 random ones. Within
/// one millisecond the random part counts up by one, so the keys of one generator sort in the order they were made.
/// </summary>
public sealed class PushKeyGenerator(TimeProvider clock)
{
    /// <summary>In ascending ordinal order, so comparing keys compares the numbers they encode.</summary>
    public const string Alphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";

    public const int Length = 20;

    private const int TimeCharacters = 8;
    private const int RandomCharacters = 12;

    private readonly Lock gate = new();
    private readonly int[] lastRandom = new int[RandomCharacters];
    private long lastTime = long.MinValue;

    public PushKeyGenerator()
        : this(TimeProvider.System)
    {
    }

    public string Next()
    {
        lock (gate)
        {
            // A clock that steps back is held at the last time used, so the order still holds.
            var now = Math.Max(clock.GetUtcNow().ToUnixTimeMilliseconds(), lastTime);
            if (now != lastTime || !Increment())
            {
                if (now == lastTime)
                {
                    // All twelve characters were at their top: move on to the next millisecond.
                    now++;
                }

                for (var index = 0; index < RandomCharacters; index++)
                {
                    lastRandom[index] = RandomNumberGenerator.GetInt32(Alphabet.Length);
                }
            }

            lastTime = now;
            return Format(now);
        }
    }

    /// <summary>Adds one to the random part, last character first; false when it cannot grow any further.</summary>
    private bool Increment()
    {
        for (var index = RandomCharacters - 1; index >= 0; index--)
        {
            if (lastRandom[index] < Alphabet.Length - 1)
            {
                lastRandom[index]++;
                return true;
            }

            lastRandom[index] = 0;
        }

        return false;
    }

    private string Format(long time) =>
        string.Create(Length, (time, lastRandom), static (chars, state) =>
        {
            var (time, random) = state;
            for (var index = TimeCharacters - 1; index >= 0; index--)
            {
                chars[index] = Alphabet[(int)(time & 63)];
                time >>= 6;
            }

            for (var index = 0; index < RandomCharacters; index++)
            {
                chars[TimeCharacters + index] = Alphabet[random[index]];
            }
        });
}
