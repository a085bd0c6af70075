/*
 * Looks for oggenc on PATH once, when the class is first used, and runs it as a child process that
 * turns a WAV file into an Ogg file.
 */
using System.Diagnostics;

namespace RainbowRooms.Engine.Tests.Content;

/// <summary>
/// The oggenc program (Debian package vorbis-tools), which the Ogg test uses to make its own sound file.
/// </summary>
internal static class OggEncoder
{
    /// <summary>
    /// Null when PATH is unset or none of its folders holds the program; Encode then throws.
    /// </summary>
    public static string? Program { get; } = Environment.GetEnvironmentVariable("PATH")?
        .Split(Path.PathSeparator)
        .Select(folder => Path.Combine(folder, "oggenc"))
        .FirstOrDefault(File.Exists);

    public static void Encode(string wav, string ogg)
    {
        var start = new ProcessStartInfo(Program ?? throw new InvalidOperationException("oggenc is not installed"))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var argument in new[] { "--quiet", "-o", ogg, wav })
        {
            start.ArgumentList.Add(argument);
        }

        using var encoder = Process.Start(start)!;
        // Standard error is read in the background while standard output is drained, because a
        // full pipe would block the encoder and WaitForExit would never return.
        var errors = encoder.StandardError.ReadToEndAsync();
        encoder.StandardOutput.ReadToEnd();
        encoder.WaitForExit();
        if (encoder.ExitCode != 0)
        {
            throw new InvalidOperationException($"oggenc failed: {errors.Result}");
        }
    }
}
