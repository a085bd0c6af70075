/*
 * Draws the game's icon as PNG, ICO and ICNS through the packaging code, then takes the two
 * container formats apart byte by byte. The tests follow the offsets and lengths stored in the
 * files and decode each picture found there with SkiaSharp. xUnit creates a new instance for each
 * test case, so each has its own temporary folder and IconPictures, both released in Dispose.
 */
using System.Buffers.Binary;
using System.Text;
using RainbowRooms.Package;
using SkiaSharp;

namespace RainbowRooms.Package.Tests;

/// <summary>
/// The icon files the packages carry, read back the way Windows and macOS read them: every entry a PNG of the size
/// its header names, drawn from the game's own icon.
/// </summary>
public sealed class IconFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("rr-package-icons-").FullName;
    private readonly IconPictures icon = new(GameIcon());

    [Theory]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(256)]
    public void Png_IsASquareOfTheAskedSize_WithTheIconDrawnInIt(int size)
    {
        using var bitmap = SKBitmap.Decode(icon.Png(size));

        Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
        // A wholly transparent picture would have the right size too, so the centre must be
        // opaque.
        var centre = bitmap.GetPixel(size / 2, size / 2);
        Assert.Equal(255, centre.Alpha);
    }

    [Fact]
    public void IcoFile_ListsEveryPicture_WithTheSizeOfThePngItPointsAt()
    {
        var file = Path.Combine(folder, "icon.ico");
        IcoFile.Write(file, icon);
        var bytes = File.ReadAllBytes(file);

        // An ICO header is three little-endian 16-bit numbers: zero, the type (1 for icons) and
        // the count of pictures.
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(bytes), BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
        Assert.Equal(IcoFile.Sizes.Length, count);
        // Picture data starts after the 6-byte header and 16 bytes per entry, so at 54 for three
        // entries. From there end moves along with the pictures, which must follow one another
        // without gap or overlap.
        var end = 6 + 16 * count;
        for (var i = 0; i < count; i++)
        {
            var entry = bytes.AsSpan(6 + 16 * i, 16);
            // The side is stored in one byte, which cannot hold 256; the format writes 0 for it.
            var side = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            using var picture = SKBitmap.Decode(bytes.AsSpan(offset, length));
            Assert.Equal((side, side), (picture.Width, picture.Height));
            end = offset + length;
        }
        Assert.Equal(bytes.Length, end);
    }

    [Fact]
    public void IcnsFile_BlocksAddUpToTheFile_AndHoldPngsOfTheirTypesSizes()
    {
        var file = Path.Combine(folder, "icon.icns");
        IcnsFile.Write(file, icon);
        var bytes = File.ReadAllBytes(file);
        // Two types may share a pixel size, as icp5 and ic11 do with 32.
        var sides = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024, ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512 };

        Assert.Equal("icns", Encoding.ASCII.GetString(bytes, 0, 4));
        // ICNS numbers are big-endian, and this length includes the 8-byte header itself.
        Assert.Equal(bytes.Length, BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4)));
        var seen = new List<string>();
        for (var at = 8; at < bytes.Length;)
        {
            var type = Encoding.ASCII.GetString(bytes, at, 4);
            // A block's length counts its own 8-byte header, so the PNG has length - 8 bytes and
            // the next block starts length bytes on.
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 4));
            using var picture = SKBitmap.Decode(bytes.AsSpan(at + 8, length - 8));
            Assert.Equal((sides[type], sides[type]), (picture.Width, picture.Height));
            seen.Add(type);
            at += length;
        }
        // Comparing sorted lists catches a missing type as well as a repeated one.
        Assert.Equal(sides.Keys.Order(), seen.Order());
    }

    private static string GameIcon()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test's output folder to the one holding the solution, so the tests must
        // run from inside the source tree. Without the trim, GetDirectoryName would only remove a
        // trailing slash instead of going up.
        while (!File.Exists(Path.Combine(root, "RainbowRooms.sln")))
        {
            root = Path.GetDirectoryName(root.TrimEnd('/'))!;
        }

        return Path.Combine(root, "assets", "Icon", "Icon.svg");
    }

    public void Dispose()
    {
        icon.Dispose();
        Directory.Delete(folder, true);
    }
}
