using System.Text;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// Reads how long a RIFF WAVE sound lasts from its header alone: the data chunk's size over the bytes one second
/// takes (sample rate x block size). Chunks it does not need (LIST, fact, ...) are stepped over.
/// </summary>
internal static class WavHeader
{
    public static float ReadLength(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (Tag(reader) != "RIFF")
        {
            throw new InvalidDataException("not a RIFF file");
        }

        reader.ReadUInt32();
        if (Tag(reader) != "WAVE")
        {
            throw new InvalidDataException("a RIFF file that is not WAVE");
        }

        long bytesPerSecond = 0;
        while (true)
        {
            var tag = Tag(reader);
            long size = reader.ReadUInt32();
            var next = stream.Position + size + (size & 1);   // chunks are padded to an even length
            if (tag == "fmt ")
            {
                if (size < 16)
                {
                    throw new InvalidDataException("the format chunk is too short");
                }

                reader.ReadUInt16();                          // encoding
                reader.ReadUInt16();                          // channels
                var sampleRate = reader.ReadUInt32();
                reader.ReadUInt32();                          // byte rate, which encoders get wrong more often than this
                var blockAlign = reader.ReadUInt16();
                bytesPerSecond = (long)sampleRate * blockAlign;
                if (bytesPerSecond == 0)
                {
                    throw new InvalidDataException("the format gives no bytes per second");
                }
            }
            else if (tag == "data")
            {
                if (bytesPerSecond == 0)
                {
                    throw new InvalidDataException("the sound data comes before its format");
                }
                // A cut-off file plays what it has; streaming encoders write 0xFFFFFFFF for "unknown" here as well.
                var present = Math.Min(size, stream.Length - stream.Position);
                return (float)((double)present / bytesPerSecond);
            }
            stream.Seek(next, SeekOrigin.Begin);
        }
    }

    private static string Tag(BinaryReader reader) => Encoding.ASCII.GetString(reader.ReadBytes(4));
}
