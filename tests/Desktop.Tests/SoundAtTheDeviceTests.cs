using System.Diagnostics;
using System.Numerics;
using NVorbis;
using RainbowRooms.Engine.Storage;
using Xunit.Abstractions;

namespace RainbowRooms.Desktop.Tests;

/// The game's sound as it leaves the program: a tap on a grey item with real X input, and the item's spoken name in
/// what a PulseAudio sink played, found by its own waveform.
public class SoundAtTheDeviceTests(ITestOutputHelper output) : IDisposable
{
    // A child hears the name as part of the tap: it starts this soon after the finger lifts, and this far above the
    // music around it.
    private const double MostSecondsToTheName = 0.150;
    private const double LeastDecibelsOverTheMusic = 10;

    private readonly VirtualDisplay display = new();
    private readonly PulseSink sink = new();
    private readonly DesktopProgram program = new();

    [SkippableFact]
    public void TappingAGreyItem_SpeaksItsNameAtTheDeviceAtOnce_WellAboveTheMusic()
    {
        display.Require();
        XInput.Require();
        sink.Require();
        foreach (var (variable, value) in sink.Environment) program.Environment[variable] = value;
        var input = new XInput(display.Name!);
        long released;
        using (var running = program.Start(display.Name!, "--no-intro", "--size", "1280x720"))
        {
            Assert.True(program.WaitForLogLine(running, "first frame shown", TimeSpan.FromSeconds(60)), "the game did not show its first frame");
            var window = input.FindWindow("Rainbow Rooms");
            // The music plays for a while first: the level the name has to stand above.
            Thread.Sleep(1500);
            input.MoveTo(window, WindowColouringTests.AppleX, WindowColouringTests.AppleY);
            input.Press();
            Thread.Sleep(100);
            // xdotool has sent the release when it ends; its start-up on a busy machine is not the game's time.
            input.Release();
            released = Stopwatch.GetTimestamp();
            Thread.Sleep(1500);
        }
        var heard = sink.Recorded();
        var releaseFrame = sink.FrameAt(released);
        var apple = Decode(Path.Combine(Resources.FindAssetsRoot(), "Rooms", "Kitchen", "Voices", "English", "Apple.ogg"));

        var (start, match) = FindStart(heard, apple, releaseFrame - PulseSink.Rate / 10, releaseFrame + PulseSink.Rate);
        var toTheName = (double)(start - releaseFrame) / PulseSink.Rate;
        var music = Decibels(heard, releaseFrame - PulseSink.Rate, PulseSink.Rate * 9 / 10);
        var name = Decibels(heard, start, apple.Length);
        output.WriteLine($"name {toTheName * 1000:0} ms after the release (match {match:0.00}); name {name:0.0} dBFS, music {music:0.0} dBFS");

        Assert.True(match > 0.6, $"the apple's name is not in what the sink played (best match {match:0.00})");
        Assert.True(music > -60, $"no music reached the sink before the tap ({music:0.0} dBFS)");
        Assert.InRange(toTheName, -0.02, MostSecondsToTheName);
        Assert.True(name - music >= LeastDecibelsOverTheMusic, $"the name ({name:0.0} dBFS) is not {LeastDecibelsOverTheMusic} dB above the music ({music:0.0} dBFS)");
    }

    /// Where the clip starts in the recording, between two frames: the lag whose stretch of the recording is most
    /// like the clip's first loud tenth of a second (normalised, so the music and the click under it count little).
    private static (int Start, double Match) FindStart(float[] heard, float[] clip, int from, int to)
    {
        var peak = clip.Max(MathF.Abs);
        var loud = Array.FindIndex(clip, s => MathF.Abs(s) > peak / 10);
        var template = clip.AsSpan(loud, Math.Min(PulseSink.Rate / 10, clip.Length - loud));
        var templateEnergy = Dot(template, template);
        (int Start, double Match) best = (from, 0);
        for (var lag = Math.Max(from + loud, 0); lag <= to + loud && lag + template.Length <= heard.Length; lag++)
        {
            var stretch = heard.AsSpan(lag, template.Length);
            var match = Dot(stretch, template) / Math.Sqrt(templateEnergy * Dot(stretch, stretch) + 1e-12);
            if (match > best.Match) best = (lag - loud, match);
        }
        return best;
    }

    private static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var sum = Vector<float>.Zero;
        var i = 0;
        for (; i + Vector<float>.Count <= a.Length; i += Vector<float>.Count)
            sum += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        double total = Vector.Sum(sum);
        for (; i < a.Length; i++) total += a[i] * b[i];
        return total;
    }

    /// The level (RMS, dB of full scale) of a stretch of the recording.
    private static double Decibels(float[] heard, int from, int frames)
    {
        Assert.True(from >= 0 && from + frames <= heard.Length, $"the recording of {heard.Length} frames does not hold {frames} frames at {from}");
        var stretch = heard.AsSpan(from, frames);
        return 10 * Math.Log10(Dot(stretch, stretch) / frames + 1e-20);
    }

    private static float[] Decode(string file)
    {
        using var reader = new VorbisReader(file);
        var samples = new float[reader.TotalSamples * reader.Channels];
        var read = 0;
        while (read < samples.Length && reader.ReadSamples(samples, read, samples.Length - read) is var n and > 0) read += n;
        return samples;
    }

    public void Dispose()
    {
        // The sink and the display go first: the data folder's removal is the one step here that can throw.
        sink.Dispose();
        display.Dispose();
        program.Dispose();
    }
}
