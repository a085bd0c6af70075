using System.Diagnostics;
using System.Globalization;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Engine.Tests.Diagnostics;

namespace RainbowRooms.Engine.Tests.Storage;

/// <summary>
/// Kills a program that keeps saving preferences at random moments, then checks that every change it had reported
/// as saved survived and that the file never reads as damaged. The test run kills it twenty times; a long run:
/// PREFS_KILL_ROUNDS=1000 dotnet test tests/Engine.Tests --filter FullyQualifiedName~FilePreferencesKillTests
/// </summary>
public sealed class FilePreferencesKillTests(PrefsKillWriterBuild writer) : IClassFixture<PrefsKillWriterBuild>
{
    private const int DefaultRounds = 20;

    // As in tests/PrefsKillWriter/Program.cs: value N goes to key "key{N mod KeyCount}".
    private const int KeyCount = 8;

    // Each round writes values from its own range, so a value always tells which round wrote it.
    private const int ValuesPerRound = 1_000_000;

    [Fact]
    public void KilledWhileSaving_KeepsEveryReportedChange()
    {
        var asked = Environment.GetEnvironmentVariable("PREFS_KILL_ROUNDS");
        var rounds = asked == null ? DefaultRounds : int.Parse(asked, CultureInfo.InvariantCulture);
        var seed = Environment.TickCount;
        var random = new Random(seed);
        using var folder = new TempFolder();
        var path = folder.PathOf("prefs.json");
        var atLeast = new int?[KeyCount];

        for (var round = 0; round < rounds; round++)
        {
            var context = $"round {round}, seed {seed}";
            var first = round * ValuesPerRound;
            var reported = RunAndKill(path, first, random, context);
            Assert.Equal(Enumerable.Range(first, reported.Count), reported);
            foreach (var n in reported)
            {
                atLeast[n % KeyCount] = n;
            }
            // The write after the last report may or may not have landed when the kill came.
            var inFlight = reported[^1] + 1;

            var recorder = new LogRecorder();
            var reopened = new FilePreferences(path, recorder.Log);

            Assert.True(recorder.Lines.Count == 0, $"{context}: {string.Join(" / ", recorder.Lines)}");
            Assert.Empty(Directory.GetFiles(folder.Root, "prefs.json.bak-*"));
            for (var key = 0; key < KeyCount; key++)
            {
                int? held = reopened.HasInt($"key{key}") ? reopened.GetInt($"key{key}") : null;
                var landed = held == inFlight && inFlight % KeyCount == key;
                Assert.True(held == atLeast[key] || landed, $"{context}: key{key} holds {held}, expected {atLeast[key]}");
                atLeast[key] = held;
            }
        }
    }

    // Starts the writer, lets it report a random number of saves, waits a random fraction of a save more, kills it
    // with SIGKILL, and returns every value it reported.
    private List<int> RunAndKill(string path, int first, Random random, string context)
    {
        var start = new ProcessStartInfo(PrefsKillWriterBuild.DotnetHost)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(writer.Dll);
        start.ArgumentList.Add(path);
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();

        var output = new List<string>();
        var wanted = random.Next(1, 40);
        while (output.Count < wanted && process.StandardOutput.ReadLine() is { } line)
        {
            output.Add(line);
        }

        Thread.SpinWait(random.Next(0, 200_000));
        process.Kill();
        process.WaitForExit();
        Assert.True(output.Count == wanted, $"{context}: the writer stopped by itself: {errors.Result}");

        // Only whole lines count: a line cut off by the kill was not a finished report.
        var rest = process.StandardOutput.ReadToEnd();
        output.AddRange(rest.Split('\n')[..^1]);
        return output.Select(l => int.Parse(l["ok ".Length..], CultureInfo.InvariantCulture)).ToList();
    }
}
