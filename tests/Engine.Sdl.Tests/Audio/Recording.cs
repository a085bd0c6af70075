using System.Runtime.InteropServices;

namespace RainbowRooms.Engine.Sdl.Tests.Audio;

/// <summary>
/// What the device played, as stereo frames, and the comparisons the tests make with a clip's own samples.
/// </summary>
public sealed class Recording(float[] interleaved)
{
    public const int Rate = 44100;

    /// <summary>
    /// Louder than any rounding in SDL's conversion and mixing, far quieter than any of the game's sounds.
    /// </summary>
    public const float Audible = 1e-3f;

    /// <summary>
    /// Rounding of the float mixing: a sample off by more than this was not the clip at the volume asked.
    /// </summary>
    public const float Exact = 1e-4f;

    private readonly float[] samples = interleaved;

    public int Frames => samples.Length / 2;

    public static Recording ReadStereoFloats(string file) =>
        new(MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(file)).ToArray());

    /// <summary>The first frame from the given one on where either channel is audible; -1 when there is none.</summary>
    public int FirstSound(int from = 0)
    {
        for (var frame = Math.Max(from, 0); frame < Frames; frame++)
        {
            if (MathF.Abs(samples[frame * 2]) > Audible || MathF.Abs(samples[frame * 2 + 1]) > Audible)
            {
                return frame;
            }
        }
        return -1;
    }

    public int LastSound()
    {
        for (var frame = Frames - 1; frame >= 0; frame--)
        {
            if (MathF.Abs(samples[frame * 2]) > Audible || MathF.Abs(samples[frame * 2 + 1]) > Audible)
            {
                return frame;
            }
        }
        return -1;
    }

    /// <summary>
    /// Where the signal (mono samples at a gain) begins in the recording, found from their first audible samples
    /// at or after the given frame.
    /// </summary>
    public int Onset(ReadOnlySpan<float> signal, float gain, int from = 0)
    {
        var heard = FirstSound(from);
        Assert.True(heard >= 0, "nothing was heard");
        var first = 0;
        while (first < signal.Length && MathF.Abs(signal[first] * gain) <= Audible)
        {
            first++;
        }

        return heard - first;
    }

    /// <summary>
    /// The largest difference in either channel between the recording from a frame on and the signal at a gain.
    /// </summary>
    public float Difference(int at, ReadOnlySpan<float> signal, float gain)
    {
        Assert.True(at >= 0 && at + signal.Length <= Frames, $"the recording of {Frames} frames does not hold {signal.Length} frames at {at}");
        var worst = 0f;
        for (var i = 0; i < signal.Length; i++)
        {
            var expected = signal[i] * gain;
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(samples[(at + i) * 2] - expected), MathF.Abs(samples[(at + i) * 2 + 1] - expected)));
        }
        return worst;
    }

    /// <summary>
    /// Takes the signal at a gain out of the recording from a frame on, so that what else was mixed in is left.
    /// </summary>
    public void Subtract(int at, ReadOnlySpan<float> signal, float gain)
    {
        for (var i = 0; i < signal.Length && at + i < Frames; i++)
        {
            samples[(at + i) * 2] -= signal[i] * gain;
            samples[(at + i) * 2 + 1] -= signal[i] * gain;
        }
    }
}
