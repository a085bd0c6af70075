using System.Diagnostics;
using SkiaSharp;

namespace RainbowRooms.ContactSheet;

/// <summary>The face the sheet's labels are written in: the machine's sans-serif font as fontconfig names it (the
/// Skia build the tool uses finds no fonts by itself), or null, and the sheet goes without labels.</summary>
public static class LabelFont
{
    public static SKTypeface? Find()
    {
        var file = FontconfigFile("sans-serif:bold");
        var face = file is null ? null : SKTypeface.FromFile(file);
        if (face is { GlyphCount: > 0 }) return face;
        face?.Dispose();
        return null;
    }

    private static string? FontconfigFile(string pattern)
    {
        try
        {
            using var fcMatch = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (fcMatch is null) return null;
            var file = fcMatch.StandardOutput.ReadToEnd().Trim();
            fcMatch.WaitForExit();
            return fcMatch.ExitCode == 0 && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine: the sheet is still useful without labels.
            return null;
        }
    }
}
