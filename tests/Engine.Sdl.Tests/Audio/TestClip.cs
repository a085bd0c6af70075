using NVorbis;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Content;

namespace RainbowRooms.Engine.Sdl.Tests.Audio;

/// <summary>
/// The game's own sound files as clips, with their samples decoded here to compare with what the device played.
/// </summary>
public sealed record TestClip(AudioClip Clip, float[] Samples)
{
    public int Frames => Samples.Length;

    /// <summary>
    /// A clip of the game's assets by resource path ("Sounds/Select1"), mono at 44.1 kHz like all of them.
    /// </summary>
    public static TestClip FromAssets(string path)
    {
        var file = Path.Combine(Resources.FindAssetsRoot(), path + ".ogg");
        using var reader = new VorbisReader(file);
        Assert.Equal((1, Recording.Rate), (reader.Channels, reader.SampleRate));
        var samples = new float[reader.TotalSamples];
        var read = 0;
        while (read < samples.Length && reader.ReadSamples(samples, read, samples.Length - read) is var n and > 0)
        {
            read += n;
        }

        return new TestClip(new AudioClip(Path.GetFileName(path), file, (float)reader.TotalTime.TotalSeconds), samples);
    }

    /// <summary>A WAV file of 16-bit samples: a falling tone of the given length, written into the folder.</summary>
    public static TestClip ToneWav(string folder, float seconds)
    {
        var frames = (int)(seconds * Recording.Rate);
        var pcm = new short[frames];
        for (var i = 0; i < frames; i++)
        {
            pcm[i] = (short)(12000 * MathF.Sin(i * 0.05f) * (1f - (float)i / frames));
        }

        var file = Path.Combine(folder, "Tone.wav");
        using (var writer = new BinaryWriter(File.Create(file)))
        {
            writer.Write("RIFF"u8);
            writer.Write(36 + frames * 2);
            writer.Write("WAVEfmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)1);
            writer.Write(Recording.Rate);
            writer.Write(Recording.Rate * 2);
            writer.Write((short)2);
            writer.Write((short)16);
            writer.Write("data"u8);
            writer.Write(frames * 2);
            foreach (var sample in pcm)
            {
                writer.Write(sample);
            }
        }
        return new TestClip(new AudioClip("Tone", file, seconds), pcm.Select(s => s / 32768f).ToArray());
    }
}
