using System.Buffers;
using RainbowRooms.CloudTree.Storage.Internal;

namespace RainbowRooms.Cloud.Tests.Storage;

/// <summary>
/// A journal append frames its record in one array of its own; the frame must be the one the reader and the
/// snapshot writer know, or a restart would stop at the first record.
/// </summary>
public sealed class JournalRecordTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(57)]
    [InlineData(70_000)]
    public void FramedRecord_IsTheStreamedFrame_AndReadsBackAsItsPayload(int payloadBytes)
    {
        var payload = Enumerable.Range(0, payloadBytes).Select(index => (byte)('a' + index % 26)).ToArray();

        // The payload as an append builds it: after room for the header, in the record's own array.
        var framed = JournalRecord.Frame([.. new byte[JournalRecord.HeaderBytes], .. payload]);
        var streamed = new ArrayBufferWriter<byte>();
        JournalRecord.Write(streamed, payload);

        Assert.Equal(streamed.WrittenSpan.ToArray(), framed);
        var records = JournalRecord.ReadAll(framed, out var wholeBytes);
        Assert.Equal(framed.Length, wholeBytes);
        Assert.Equal(payload, framed[Assert.Single(records)]);
        Assert.Empty(JournalRecord.ReadAll(framed.AsSpan(0, framed.Length - 1), out var tornBytes));
        Assert.Equal(0, tornBytes);
    }
}
