using System.IO.Compression;
using System.Text;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// The picture cache's file format: a small header (magic, format version, size, source hash) and the premultiplied
/// pixels, zlib-compressed at its fastest level. That loads faster than PNG (no filtering, no premultiplying) and
/// takes a twentieth of the room of raw pixels. Any damage reads as "no entry", never as wrong pixels.
/// </summary>
internal static class RasterCacheFile
{
    private static ReadOnlySpan<byte> Magic => "RRPX"u8;

    // Raise this whenever rasterising or a derivation would give different pixels, so old entries stop matching.
    private const int FormatVersion = 1;

    public static void Write(string file, CachedRaster raster)
    {
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
        using (var header = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            header.Write(Magic);
            header.Write(FormatVersion);
            header.Write(raster.Width);
            header.Write(raster.Height);
            header.Write((byte)raster.SourceHash.Length);
            header.Write(raster.SourceHash);
        }
        using var packed = new ZLibStream(stream, CompressionLevel.Fastest);
        packed.Write(raster.Pixels);
    }

    public static CachedRaster? TryRead(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var header = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            if (!header.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || header.ReadInt32() != FormatVersion)
            {
                return null;
            }

            var width = header.ReadInt32();
            var height = header.ReadInt32();
            if (width is <= 0 or > SvgRasterizer.MaxSide || height is <= 0 or > SvgRasterizer.MaxSide)
            {
                return null;
            }

            var hash = header.ReadBytes(header.ReadByte());

            var pixels = new byte[width * height * 4];
            using var packed = new ZLibStream(stream, CompressionMode.Decompress);
            packed.ReadExactly(pixels);
            // Reading past the pixels reaches the stream's end, where zlib checks its checksum of the data.
            return packed.ReadByte() == -1 ? new CachedRaster(hash, width, height, pixels) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }
}
