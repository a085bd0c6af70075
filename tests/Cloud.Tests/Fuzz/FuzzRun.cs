// Drives one fuzz target. The normal test run feeds it a fixed-seed pass of a few thousand inputs; a long run
// (FUZZ_INPUTS=1000000) feeds it that many inputs from random seeds on every core, and CsCheck shrinks any crash and
// prints the seed that repeats it.
using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace RainbowRooms.Cloud.Tests.Fuzz;

public static class FuzzRun
{
    private const int FixedSeedInputs = 20_000;

    public static void Run<T>(string target, Gen<T> inputs, Action<T> check, Func<T, string> show, ITestOutputHelper log)
    {
        var asked = Environment.GetEnvironmentVariable("FUZZ_INPUTS");
        var started = Stopwatch.GetTimestamp();
        long count;
        if (asked is null)
        {
            count = FixedSeedInputs;
            var random = new PCG(1, 20261223);
            for (var index = 0; index < FixedSeedInputs; index++)
            {
                var input = inputs.Generate(random, null, out _);
                try
                {
                    check(input);
                }
                catch (Exception crash)
                {
                    throw new XunitException($"{target} crashed on input {index} of the fixed-seed pass: {show(input)}\n{crash}");
                }
            }
        }
        else
        {
            count = long.Parse(asked, CultureInfo.InvariantCulture);
            inputs.Sample(check, log.WriteLine, iter: count, print: show);
        }

        log.WriteLine($"{target}: {count:N0} inputs, 0 crashes, {Stopwatch.GetElapsedTime(started).TotalSeconds:0.0} s");
    }

    /// <summary>Bytes as text for a failure message: printable ASCII kept, the rest as \xNN.</summary>
    public static string ShowBytes(byte[] bytes) =>
        string.Concat(bytes.Select(b => b is >= 0x20 and < 0x7F and not (byte)'\\' ? ((char)b).ToString() : $"\\x{b:X2}"));

    public static string ShowText(string text) => System.Text.Json.JsonSerializer.Serialize(text);
}
