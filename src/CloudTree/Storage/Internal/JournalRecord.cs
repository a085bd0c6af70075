using System.Buffers;
using System.Buffers.Binary;
using System.IO.Hashing;

namespace RainbowRooms.CloudTree.Storage.Internal;

/// <summary>
/// The framing of every record in journal and snapshot files: payload length and CRC-32 (little-endian, four bytes
/// each), then the payload. A record cut short by a crash fails its length or checksum and ends the readable part.
/// </summary>
internal static class JournalRecord
{
    public const int HeaderBytes = 8;

    private const int MaxPayloadBytes = 1 << 30;

    public static void Write(IBufferWriter<byte> output, ReadOnlySpan<byte> payload)
    {
        WriteHeader(output.GetSpan(HeaderBytes), payload);
        output.Advance(HeaderBytes);
        output.Write(payload);
    }

    /// <summary>
    /// Makes a record of an array whose payload already follows room for the header: a journal append makes one for
    /// every write, and so builds its payload straight into the record's own array.
    /// </summary>
    public static byte[] Frame(byte[] record)
    {
        WriteHeader(record, record.AsSpan(HeaderBytes));
        return record;
    }

    /// <summary>The payload length a record's header gives, before its checksum is known to hold.</summary>
    public static long PayloadLength(ReadOnlySpan<byte> header) => BinaryPrimitives.ReadUInt32LittleEndian(header);

    /// <summary>
    /// The payloads of the whole records at the start of data, and how many bytes they cover; what follows them
    /// is a torn or damaged tail.
    /// </summary>
    public static List<Range> ReadAll(ReadOnlySpan<byte> data, out int wholeBytes)
    {
        var payloads = new List<Range>();
        var offset = 0;
        while (data.Length - offset >= HeaderBytes)
        {
            var length = BinaryPrimitives.ReadUInt32LittleEndian(data[offset..]);
            var checksum = BinaryPrimitives.ReadUInt32LittleEndian(data[(offset + 4)..]);
            var start = offset + HeaderBytes;

            // A payload is never empty, so a stretch of zeros left by a crash is not taken for records.
            if (length == 0 || length > MaxPayloadBytes || length > data.Length - start
                || Crc32.HashToUInt32(data.Slice(start, (int)length)) != checksum)
            {
                break;
            }

            payloads.Add(start..(start + (int)length));
            offset = start + (int)length;
        }

        wholeBytes = offset;
        return payloads;
    }

    private static void WriteHeader(Span<byte> header, ReadOnlySpan<byte> payload)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(header, (uint)payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], Crc32.HashToUInt32(payload));
    }
}
