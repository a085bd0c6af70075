using System.Diagnostics;
using System.Globalization;
using RainbowRooms.Desktop.Tests;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Sdl.Audio;
using RainbowRooms.Game.Setup;

namespace RainbowRooms.Bench;

/// <summary>
/// Tap to the spoken name at the audio device: the desktop program under an Xvfb of the benchmark's own, its sound
/// going to a PulseAudio null sink whose monitor parec records; the apple is tapped ten times, the release sent by
/// the benchmark through XTest, and each "apple" is found in the recording by its waveform. The same sink then
/// times the SDL audio output alone: a child run of this program plays the clip through the game's audio backend
/// and stamps each play call, so the part from the play call to the sink is known apart from the game's frames.
/// </summary>
static class TapSoundBenchmark
{
    private const string ChildArgument = "--play-to-sink";
    private const string PlayAnswer = "play call at:", BufferAnswer = "device buffer frames:";
    private const int Taps = 10;
    private const double GoalMs = 50;
    // The music under the names, about as far below them as in the game.
    private const float MusicVolume = 0.15f;
    // The apple in the Kitchen of a 1280 x 720 window, as the window tests tap it.
    private const int AppleX = 884, AppleY = 189;
    private static readonly TimeSpan BetweenTaps = TimeSpan.FromSeconds(1.2), Hold = TimeSpan.FromMilliseconds(100);
    private const string TapFigure = "tap to spoken name at the audio device (PulseAudio null sink, median of 10 taps, from the release)";
    private const string PlayFigure = "of which play call to the sink (the SDL audio output alone, median of 10 plays)";

    public static bool IsChildRun(string[] args) => args is [ChildArgument];

    public static void Run()
    {
        var root = StartUpBenchmark.RepositoryRoot();
        var program = root == null ? null : StartUpBenchmark.SourceBuild(root);
        using var display = BenchDisplay.Start();
        using var sink = new PulseSink();
        using var button = display == null ? null : XTestButton.Open(display.Name);
        var missing = program == null ? "no desktop build" : button == null ? "no Xvfb with XTest" : sink.Unavailable ?? (SearchPath.Find("xdotool") == null ? "no xdotool" : null);
        if (missing != null)
        {
            FigureTable.Add(TapFigure, $"<= {GoalMs:0} ms", "not measured", missing, "-", false);
            return;
        }
        var apple = VoiceInRecording.Decode(AppleFile());
        var taps = TapsToTheName(program!, display!.Name, button!, sink, apple);
        Row(TapFigure, taps, GoalMs);
        var (plays, bufferFrames) = PlaysToTheSink(sink, apple);
        Console.WriteLine($"SDL device buffer: {bufferFrames} frames");
        Row($"{PlayFigure[..^1]}; device buffer {bufferFrames} frames)", plays, null);
    }

    private static string AppleFile() => Path.Combine(AssetsFolder.Find(), "Rooms", "Kitchen", "Voices", "English", "Apple.ogg");

    /// <summary>
    /// A row of the median and the spread; with a goal, it holds when every tap was heard and the median is within it.
    /// </summary>
    private static void Row(string figure, List<double> ms, double? goalMs)
    {
        var goal = goalMs is { } g ? $"<= {g:0} ms" : "printed";
        var heard = ms.Where(double.IsFinite).Order().ToList();
        Console.WriteLine($"{figure}: {string.Join(' ', ms.Select(m => FigureTable.Text(m, "F1")))} ms");
        if (heard.Count == 0)
        {
            FigureTable.Add(figure, goal, "not heard", "-", "-", goalMs == null);
            return;
        }
        var median = heard.Count % 2 == 1 ? heard[heard.Count / 2] : (heard[heard.Count / 2 - 1] + heard[heard.Count / 2]) / 2;
        var measured = $"median {median:F1} ms ({heard[0]:F1}-{heard[^1]:F1} ms{(heard.Count < ms.Count ? $", {ms.Count - heard.Count} not heard" : "")})";
        if (goalMs is { } most)
        {
            FigureTable.Add(figure, goal, measured, $"{most:0} ms", FigureTable.Text(median / most, "F2"), median <= most && heard.Count == ms.Count);
        }
        else
        {
            FigureTable.Add(figure, goal, measured, "-", "-", true);
        }
    }

    /// <summary>
    /// The desktop program on the sink, the apple tapped again and again; milliseconds from each release to its
    /// name at the sink (infinity when the name is not in the recording).
    /// </summary>
    private static List<double> TapsToTheName(string program, string display, XTestButton button, PulseSink sink, float[] apple)
    {
        var data = Directory.CreateTempSubdirectory("rr-bench-sound-").FullName;
        var releases = new List<long>();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { program, "--data", data, "--no-intro", "--size", "1280x720" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in sink.Environment)
        {
            start.Environment[name] = value;
        }

        using var shown = new ManualResetEventSlim();
        using var game = new Process { StartInfo = start };
        game.ErrorDataReceived += (_, line) =>
        {
            if (line.Data?.Contains("first frame shown", StringComparison.Ordinal) == true)
            {
                shown.Set();
            }
        };
        game.OutputDataReceived += (_, _) => { };
        try
        {
            game.Start();
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            if (!shown.Wait(TimeSpan.FromSeconds(60)))
            {
                return Enumerable.Repeat(double.PositiveInfinity, Taps).ToList();
            }

            Xdotool(display, "search", "--sync", "--onlyvisible", "--name", "Rainbow Rooms", "mousemove", "--window", "%1",
                AppleX.ToString(CultureInfo.InvariantCulture), AppleY.ToString(CultureInfo.InvariantCulture));
            // The game's first second: the music starts and the room settles, as a child's first tap would find it.
            Thread.Sleep(1500);
            var widest = 0L;
            for (var tap = 0; tap < Taps; tap++)
            {
                button.Press();
                Thread.Sleep(Hold);
                var (at, uncertainty) = button.Release();
                releases.Add(at);
                widest = Math.Max(widest, uncertainty);
                Thread.Sleep(BetweenTaps);
            }
            Console.WriteLine($"release moments known within {widest * 1000.0 / Stopwatch.Frequency:F2} ms (call to the X server's answer)");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
            }

            game.WaitForExit();
            Directory.Delete(data, true);
        }
        return releases.Select(r => MillisecondsToClip(sink, apple, r)).ToList();
    }

    /// <summary>
    /// A child run of this program plays the apple through the SDL audio output ten times; milliseconds from each
    /// play call to the clip at the sink, and the device buffer SDL chose.
    /// </summary>
    private static (List<double> Ms, int BufferFrames) PlaysToTheSink(PulseSink sink, float[] apple)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(TapSoundBenchmark).Assembly.Location);
        start.ArgumentList.Add(ChildArgument);
        foreach (var (name, value) in sink.Environment)
        {
            start.Environment[name] = value;
        }

        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var lines = child.StandardOutput.ReadToEnd().Split('\n');
        child.WaitForExit();
        var calls = lines.Where(l => l.StartsWith(PlayAnswer, StringComparison.Ordinal))
            .Select(l => long.Parse(l[PlayAnswer.Length..], CultureInfo.InvariantCulture)).ToList();
        var buffer = lines.FirstOrDefault(l => l.StartsWith(BufferAnswer, StringComparison.Ordinal)) is { } b
            ? int.Parse(b[BufferAnswer.Length..], CultureInfo.InvariantCulture) : 0;
        return (calls.Select(c => MillisecondsToClip(sink, apple, c)).ToList(), buffer);
    }

    // Both processes stamp with the Stopwatch, the system's monotonic clock, so the child's stamps are the sink's.
    private static double MillisecondsToClip(PulseSink sink, float[] clip, long timestamp)
    {
        var heard = sink.Recorded();
        var frame = sink.FrameAt(timestamp);
        var (start, match) = VoiceInRecording.FindStart(heard, clip, PulseSink.Rate, frame - PulseSink.Rate / 50, frame + PulseSink.Rate / 2);
        return match > 0.6 ? (start - frame) * 1000.0 / PulseSink.Rate : double.PositiveInfinity;
    }

    /// <summary>
    /// In the child: the game's audio output on the default device (the sink), the music playing as in the game
    /// and the apple played as a tap plays it, with an update each 60th of a second as the game's frames give it.
    /// </summary>
    public static void PlayInChild()
    {
        var clock = Stopwatch.StartNew();
        using var audio = SdlAudioBackend.OpenDefaultDevice(() => (float)clock.Elapsed.TotalSeconds);
        if (audio is not SdlAudioBackend device)
        {
            return;
        }

        Console.WriteLine($"{BufferAnswer} {device.BufferFrames}");
        audio.Play(new AudioClip("BackgroundMusic", Path.Combine(AssetsFolder.Find(), "Sounds", "BackgroundMusic.ogg"), 1f), MusicVolume, true, 0f);
        PlayFor(audio, clock, BetweenTaps);
        var apple = new AudioClip("Apple", AppleFile(), 1f);
        for (var play = 0; play < Taps; play++)
        {
            var called = Stopwatch.GetTimestamp();
            audio.Play(apple, 1f, false, 0f);
            Console.WriteLine($"{PlayAnswer} {called.ToString(CultureInfo.InvariantCulture)}");
            PlayFor(audio, clock, BetweenTaps);
        }
    }

    private static void PlayFor(IAudioBackend audio, Stopwatch clock, TimeSpan time)
    {
        var until = clock.Elapsed + time;
        while (clock.Elapsed < until)
        {
            audio.Update();
            Thread.Sleep(16);
        }
    }

    private static void Xdotool(string display, params string[] words)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var w in words)
        {
            start.ArgumentList.Add(w);
        }

        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
    }
}
