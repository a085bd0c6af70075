// The journal reader takes any segment file: whole writes, framed records that are not writes, a torn tail and
// flipped bytes. It refuses a damaged record with InvalidDataException, and a torn tail after whole writes is
// dropped, never read as data: the tree is exactly the one the whole writes make.
using System.Buffers;
using System.Text;
using CsCheck;
using RainbowRooms.CloudTree.Nodes;
using RainbowRooms.CloudTree.Storage.Internal;
using Xunit.Abstractions;

namespace RainbowRooms.Cloud.Tests.Fuzz;

public sealed class JournalReaderFuzzTests(ITestOutputHelper log)
{
    private static readonly Gen<TreeWrite> Writes = Gen.Select(Gen.Int[0, 9], Gen.Int[-5, 1000], Gen.Int[0, 3]).Select((user, number, kind) => kind switch
    {
        0 => TreeWrite.Set(TreePath.Parse($"/Users/u{user}/Stars"), TreeLeaf.FromNumber(number)),
        1 => TreeWrite.Set(TreePath.Parse($"/Users/u{user}"), null),
        2 => TreeWrite.Set(TreePath.Parse($"/Users/u{user}"), TreeJson.Parse($$"""{"UserId":"u{{user}}","RoomsStars":["Room{{number}}"]}""")),
        _ => TreeWrite.Update(TreePath.Parse("/Users"), [new(TreePath.Parse($"/u{user}/DeviceId"), TreeLeaf.FromString($"d{number}"))]),
    });

    private static readonly Gen<byte[]> NotWrites = Gen.OneOf(
        FuzzInputs.Bytes.Where(bytes => bytes.Length > 0),
        Gen.OneOf("""{"kind":"set","path":5,"value":1}""", """{"kind":"grow","path":"/a","value":1}""", """{"path":"/a"}""",
            """{"kind":"set","path":"/a$","value":1}""", """{"kind":"update","path":"/a","value":[1]}""", """{"kind":"set","path":"/a","value":1e400}""",
            """{"kind":"update","path":"/a","value":{"b":1,"b/c":2}}""", "[]", "null").Select(Encoding.UTF8.GetBytes));

    /// <summary>
    /// A segment: records that are writes (null beside them) or framed junk, then a tail, and maybe one flipped byte.
    /// </summary>
    private static readonly Gen<Segment> Segments = Gen.Select(
        Gen.Frequency((9, Writes.Select(write => (Write: (TreeWrite?)write, Junk: (byte[]?)null))), (1, NotWrites.Select(junk => (Write: (TreeWrite?)null, Junk: (byte[]?)junk)))).Array[0, 8],
        Gen.Int[0, 2],
        Gen.Byte.Array[1, 40],
        Gen.Frequency((4, Gen.Const(-1)), (1, Gen.Int[0, 10_000])))
        .Select((records, tail, tailBytes, flip) => new Segment(records, tail, tailBytes, flip));

    [Fact]
    public void AnySegment_IsReplayedOrRefused_AndATornTailIsNeverData() => FuzzRun.Run("journal reader", Segments, segment =>
    {
        var data = segment.Bytes(out var wholeLength);
        TreeNode? root;
        int wholeBytes;
        try
        {
            root = JournalSegment.Replay(data, null, out wholeBytes);
        }
        catch (InvalidDataException)
        {
            return;
        }

        Assert.InRange(wholeBytes, 0, data.Length);
        if (segment.Flip < 0)
        {
            Assert.True(segment.Records.All(record => record.Write is not null), "a whole record that is not a write was read as one");
            Assert.Equal(wholeLength, wholeBytes);
            var expected = segment.Records.Aggregate((TreeNode?)null, (tree, record) => record.Write!.ApplyTo(tree));
            Assert.Equal(TreeJson.ToJson(expected), TreeJson.ToJson(root));
        }
    }, segment => FuzzRun.ShowBytes(segment.Bytes(out _)), log);

    public sealed record Segment((TreeWrite? Write, byte[]? Junk)[] Records, int Tail, byte[] TailBytes, int Flip)
    {
        /// <summary>The file's bytes; wholeLength is where the whole records end and the tail begins.</summary>
        public byte[] Bytes(out int wholeLength)
        {
            var file = new ArrayBufferWriter<byte>();
            foreach (var (write, junk) in Records)
            {
                JournalRecord.Write(file, junk ?? TreeJson.Build(write!.WriteJson));
            }

            wholeLength = file.WrittenCount;
            if (Tail == 1)
            {
                file.Write(TailBytes);
            }
            else if (Tail == 2)
            {
                // A record cut short, as a crash in the middle of its write leaves it.
                var torn = new ArrayBufferWriter<byte>();
                JournalRecord.Write(torn, TailBytes);
                file.Write(torn.WrittenSpan[..(TailBytes.Length % (torn.WrittenCount - 1) + 1)]);
            }

            var bytes = file.WrittenSpan.ToArray();
            if (Flip >= 0 && bytes.Length > 0)
            {
                bytes[Flip % bytes.Length] ^= (byte)(1 << (Flip % 8));
            }

            return bytes;
        }
    }
}
