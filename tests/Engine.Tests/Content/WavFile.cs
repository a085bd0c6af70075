using System.Text;

namespace RainbowRooms.Engine.Tests.Content;

/// <summary>Writes PCM WAVE files for the sound tests: a quiet tone of a given length and format.</summary>
internal static class WavFile
{
    /// <summary>
    /// With extraChunk, an odd-sized LIST chunk comes between the format and the data, as some editors write.
    /// claimedDataBytes puts a different size in the data chunk's header than the bytes that follow.
    /// </summary>
    public static byte[] Tone(
        int sampleRate, int channels, int bitsPerSample, int frames, bool extraChunk = false, int? claimedDataBytes = null)
    {
        var blockAlign = channels * bitsPerSample / 8;
        var data = new byte[frames * blockAlign];
        for (var frame = 0; frame < frames; frame++)
        {
            var level = Math.Sin(frame * 2 * Math.PI * 440 / sampleRate) * 0.25;
            for (var c = 0; c < channels; c++)
            {
                for (var b = 0; b < bitsPerSample / 8; b++)
                {
                    data[frame * blockAlign + c * bitsPerSample / 8 + b] = (byte)((long)(level * (1L << (bitsPerSample - 1))) >> (8 * b));
                }
            }
        }

        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        writer.Write("RIFF"u8);
        writer.Write(0);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channels);
        writer.Write(sampleRate);
        writer.Write(sampleRate * blockAlign);
        writer.Write((short)blockAlign);
        writer.Write((short)bitsPerSample);
        if (extraChunk)
        {
            writer.Write("LIST"u8);
            writer.Write(5);
            writer.Write("INFOx\0"u8);   // five bytes and the pad byte
        }
        writer.Write("data"u8);
        writer.Write(claimedDataBytes ?? data.Length);
        writer.Write(data);
        writer.Flush();
        var bytes = stream.ToArray();
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }
}
