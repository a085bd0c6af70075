using NVorbis;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// How long a sound file plays, read without an audio device so a silent run still knows when each clip ends.
/// Throws on a file that is not a sound of its kind; the loader reports it.
/// </summary>
internal static class ClipLength
{
    public static float Read(string file)
    {
        if (file.EndsWith(".wav", StringComparison.Ordinal))
        {
            using var stream = File.OpenRead(file);
            return WavHeader.ReadLength(stream);
        }

        using var reader = new VorbisReader(file);
        return (float)reader.TotalTime.TotalSeconds;
    }
}
