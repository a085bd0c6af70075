using System.Diagnostics;
using RainbowRooms.Game.Setup;
using Xunit.Abstractions;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The game's sound as it leaves the program: a tap on a grey item with real X input, and the item's spoken name in
/// what a PulseAudio sink played, found by its own waveform.
/// </summary>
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
        foreach (var (variable, value) in sink.Environment)
        {
            program.Environment[variable] = value;
        }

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
        var apple = VoiceInRecording.Decode(Path.Combine(AssetsFolder.Find(), "Rooms", "Kitchen", "Voices", "English", "Apple.ogg"));

        var (start, match) = VoiceInRecording.FindStart(heard, apple, PulseSink.Rate, releaseFrame - PulseSink.Rate / 10, releaseFrame + PulseSink.Rate);
        var toTheName = (double)(start - releaseFrame) / PulseSink.Rate;
        var music = Decibels(heard, releaseFrame - PulseSink.Rate, PulseSink.Rate * 9 / 10);
        var name = Decibels(heard, start, apple.Length);
        output.WriteLine($"name {toTheName * 1000:0} ms after the release (match {match:0.00}); name {name:0.0} dBFS, music {music:0.0} dBFS");

        Assert.True(match > 0.6, $"the apple's name is not in what the sink played (best match {match:0.00})");
        Assert.True(music > -60, $"no music reached the sink before the tap ({music:0.0} dBFS)");
        Assert.InRange(toTheName, -0.02, MostSecondsToTheName);
        Assert.True(name - music >= LeastDecibelsOverTheMusic, $"the name ({name:0.0} dBFS) is not {LeastDecibelsOverTheMusic} dB above the music ({music:0.0} dBFS)");
    }

    /// <summary>The level (RMS, dB of full scale) of a stretch of the recording.</summary>
    private static double Decibels(float[] heard, int from, int frames)
    {
        Assert.True(from >= 0 && from + frames <= heard.Length, $"the recording of {heard.Length} frames does not hold {frames} frames at {from}");
        var stretch = heard.AsSpan(from, frames);
        return 10 * Math.Log10(VoiceInRecording.Dot(stretch, stretch) / frames + 1e-20);
    }

    public void Dispose()
    {
        // The sink and the display go first: the data folder's removal is the one step here that can throw.
        sink.Dispose();
        display.Dispose();
        program.Dispose();
    }
}
