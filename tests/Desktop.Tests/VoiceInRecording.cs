using System.Numerics;
using NVorbis;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// Finds a clip of the game's in a recording of what a sink played, by its waveform. The window tests and the
/// benchmark share it.
/// </summary>
public static class VoiceInRecording
{
    /// <summary>
    /// Where the clip starts in the recording, between two frames: the lag whose stretch of the recording is most
    /// like the clip's first loud tenth of a second (normalised, so the music and the click under it count little).
    /// </summary>
    public static (int Start, double Match) FindStart(float[] heard, float[] clip, int rate, int from, int to)
    {
        var peak = clip.Max(MathF.Abs);
        var loud = Array.FindIndex(clip, s => MathF.Abs(s) > peak / 10);
        var template = clip.AsSpan(loud, Math.Min(rate / 10, clip.Length - loud));
        var templateEnergy = Dot(template, template);
        (int Start, double Match) best = (from, 0);
        for (var lag = Math.Max(from + loud, 0); lag <= to + loud && lag + template.Length <= heard.Length; lag++)
        {
            var stretch = heard.AsSpan(lag, template.Length);
            var match = Dot(stretch, template) / Math.Sqrt(templateEnergy * Dot(stretch, stretch) + 1e-12);
            if (match > best.Match)
            {
                best = (lag - loud, match);
            }
        }
        return best;
    }

    public static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var sum = Vector<float>.Zero;
        var i = 0;
        for (; i + Vector<float>.Count <= a.Length; i += Vector<float>.Count)
        {
            sum += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        }

        double total = Vector.Sum(sum);
        for (; i < a.Length; i++)
        {
            total += a[i] * b[i];
        }

        return total;
    }

    /// <summary>A mono Ogg Vorbis clip's samples.</summary>
    public static float[] Decode(string file)
    {
        using var reader = new VorbisReader(file);
        var samples = new float[reader.TotalSamples * reader.Channels];
        var read = 0;
        while (read < samples.Length && reader.ReadSamples(samples, read, samples.Length - read) is var n and > 0)
        {
            read += n;
        }

        return samples;
    }
}
