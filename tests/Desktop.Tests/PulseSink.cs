using System.Diagnostics;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// A PulseAudio server of the test's own (its own runtime folder, so no other program's sound gets in) with one null
/// sink, whose monitor parec records from the start. Every block that arrives is stamped with the time it came, so
/// a moment of the test can be found in the recording. The window tests and the benchmark share it.
/// </summary>
public sealed partial class PulseSink : IDisposable
{
    public const int Rate = 44100;

    private readonly string runtimeFolder = Directory.CreateTempSubdirectory("rr-pulse-").FullName;
    private readonly Process? server;
    private readonly Process? recorder;
    private readonly Thread? reader;
    private readonly List<short> samples = new();
    private readonly System.Text.StringBuilder serverLog = new();
    private readonly List<(long Timestamp, int Frames)> arrivals = new();

    public PulseSink()
    {
        if (SearchPath.Find("pulseaudio") == null || SearchPath.Find("parec") == null || SearchPath.Find("pactl") == null)
        {
            Unavailable = "no pulseaudio, pactl or parec (install the pulseaudio and pulseaudio-utils packages)";
            return;
        }
        Environment = new Dictionary<string, string>
        {
            ["XDG_RUNTIME_DIR"] = runtimeFolder,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(runtimeFolder, "pulse", "native"),
        };
        server = Start("pulseaudio", "--daemonize=no", "--exit-idle-time=-1", "-n", "--load=module-null-sink sink_name=cap",
            "--load=module-native-protocol-unix auth-anonymous=1");
        server.OutputDataReceived += (_, e) => Collect(e.Data);
        server.ErrorDataReceived += (_, e) => Collect(e.Data);
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!Ready())
        {
            if (server.HasExited || DateTime.UtcNow > deadline)
            {
                lock (serverLog)
                {
                    Unavailable = "pulseaudio did not start: " + serverLog;
                }

                return;
            }
            Thread.Sleep(100);
        }
        Run("pactl", "set-default-sink", "cap");
        recorder = Start("parec", "-d", "cap.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--raw", "--latency-msec=10");
        reader = new Thread(ReadRecording) { IsBackground = true };
        reader.Start();
        // The monitor takes a moment before its first samples come; from then on they come at the sink's pace.
        while (RecordedFrames < Rate / 5)
        {
            if (DateTime.UtcNow > deadline.AddSeconds(10))
            {
                Unavailable = "parec recorded nothing from the sink";
                return;
            }
            Thread.Sleep(20);
        }
    }

    private int RecordedFrames
    {
        get
        {
            lock (samples)
            {
                return samples.Count;
            }
        }
    }

    /// <summary>Why there is no sink, or null.</summary>
    public string? Unavailable { get; }

    /// <summary>What a program needs to play into this sink.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; } = new Dictionary<string, string>();

    /// <summary>What the sink has played so far, as samples from -1 to 1.</summary>
    public float[] Recorded()
    {
        lock (samples)
        {
            return samples.Select(s => s / 32768f).ToArray();
        }
    }

    /// <summary>
    /// The recording's frame the sink was mixing at a moment (a Stopwatch timestamp). The null sink mixes at the
    /// clock's own pace, and a block reaches us some time after it was mixed, never before: the earliest arrival
    /// around the moment, less the frames since, is when the sink mixed them.
    /// </summary>
    public int FrameAt(long timestamp)
    {
        var ticksPerFrame = (double)Stopwatch.Frequency / Rate;
        var window = Stopwatch.Frequency;
        lock (samples)
        {
            var near = arrivals.Where(a => Math.Abs(a.Timestamp - timestamp) <= window).ToList();
            if (near.Count == 0)
            {
                return arrivals.LastOrDefault(a => a.Timestamp <= timestamp).Frames;
            }

            var mixingStarted = near.Min(a => a.Timestamp - a.Frames * ticksPerFrame);
            return (int)Math.Round((timestamp - mixingStarted) / ticksPerFrame);
        }
    }

    private void ReadRecording()
    {
        var stream = recorder!.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        var pending = -1;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            var now = Stopwatch.GetTimestamp();
            lock (samples)
            {
                for (var i = 0; i < read; i++)
                {
                    if (pending < 0)
                    {
                        pending = buffer[i];
                    }
                    else
                    {
                        samples.Add((short)(pending | (buffer[i] << 8)));
                        pending = -1;
                    }
                }
                arrivals.Add((now, samples.Count));
            }
        }
    }

    private void Collect(string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (serverLog)
        {
            serverLog.AppendLine(line);
        }
    }

    private bool Ready()
    {
        using var info = Start("pactl", "info");
        info.WaitForExit(5000);
        return info.HasExited && info.ExitCode == 0;
    }

    private void Run(string program, params string[] words)
    {
        using var process = Start(program, words);
        if (!process.WaitForExit(10000) || process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', words)} failed: {process.StandardError.ReadToEnd()}");
        }
    }

    private Process Start(string program, params string[] words)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var word in words)
        {
            start.ArgumentList.Add(word);
        }

        foreach (var (name, value) in Environment)
        {
            start.Environment[name] = value;
        }

        return Process.Start(start)!;
    }

    public void Dispose()
    {
        foreach (var process in new[] { recorder, server })
        {
            if (process is { HasExited: false })
            {
                process.Kill();
            }

            process?.WaitForExit();
            process?.Dispose();
        }
        reader?.Join();
        Directory.Delete(runtimeFolder, true);
    }
}
