using System.Buffers.Binary;
using System.Text;

namespace RainbowRooms.Package;

/// <summary>
/// A macOS icon file (.icns) holding PNG pictures, each under the type code the Finder and the Dock look for.
/// </summary>
static class IcnsFile
{
    private static readonly (string Type, int Size)[] Entries =
        [("icp4", 16), ("icp5", 32), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512)];

    public static void Write(string file, IconPictures icon)
    {
        var pngs = Entries.Select(e => e.Size).Distinct().ToDictionary(size => size, icon.Png);
        using var output = File.Create(file);
        WriteHeader(output, "icns", 8 + Entries.Sum(e => 8 + pngs[e.Size].Length));
        foreach (var (type, size) in Entries)
        {
            WriteHeader(output, type, 8 + pngs[size].Length);
            output.Write(pngs[size]);
        }
    }

    // A four-letter code and the big-endian length of the block, the header itself included.
    private static void WriteHeader(Stream output, string type, int length)
    {
        Span<byte> header = stackalloc byte[8];
        Encoding.ASCII.GetBytes(type, header[..4]);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], length);
        output.Write(header);
    }
}
