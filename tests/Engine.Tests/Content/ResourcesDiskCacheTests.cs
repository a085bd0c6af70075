/*
 * Checks the loader's picture cache by acting out several starts of the game over one temporary
 * folder. The constructor writes the block picture into the assets, and every call to Start makes
 * a new loader, so nothing held in memory carries over and only the files in the cache folder link
 * one start to the next. Between starts the tests mark, damage or outdate those files, then
 * compare the pixels of the next load. Entries needs a load to have happened first, since listing
 * a folder that does not exist throws.
 */
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Content.Internal;
using RainbowRooms.Engine.Tests.Diagnostics;
using static RainbowRooms.Engine.Tests.Content.TestPictures;

namespace RainbowRooms.Engine.Tests.Content;

/// <summary>
/// The picture cache on disk: used by the next start, remade after an edit or damage, never in the way.
/// </summary>
public sealed class ResourcesDiskCacheTests : IDisposable
{
    private const float Scale = 2f;
    /// <summary>
    /// Four bytes, one RGBA pixel, so the mark replaces just the first pixel of an entry.
    /// </summary>
    private static readonly byte[] Marker = [1, 2, 3, 4];

    private readonly TempFolder folder = new();
    private readonly LogRecorder recorder = new();

    public ResourcesDiskCacheTests() => folder.Write("assets/" + BlockPath + ".svg", Block());

    public void Dispose() => folder.Dispose();

    private string CacheFolder => folder.PathOf("cache");

    /// <summary>A new start of the game: fresh loader, same assets and cache folder.</summary>
    private Resources Start(string? cacheFolder = null)
    {
        var resources = new Resources(folder.PathOf("assets"), recorder.Log, cacheFolder ?? CacheFolder) { RasterScale = Scale };
        resources.AddPictureDerivation(new InvertedPictureDerivation());
        return resources;
    }

    private string[] Entries() => Directory.GetFiles(CacheFolder, "*", SearchOption.AllDirectories);

    /// <summary>
    /// The inverted picture leaves two entries, its own and that of the colour picture it is made
    /// from.
    /// </summary>
    [Theory]
    [InlineData(BlockPath, 1)]
    [InlineData(InvertedBlockPath, 2)]
    public void NextStart_TakesPicturesFromTheCache(string path, int entries)
    {
        var first = Start().LoadTexture(path)!;
        Assert.Equal(entries, Entries().Length);
        // Mark every entry; only pixels read from the cache can carry the mark into the next start.
        foreach (var file in Entries())
        {
            var entry = RasterCacheFile.TryRead(file)!;
            Assert.Equal((first.Width, first.Height), (entry.Width, entry.Height));
            Marker.CopyTo(entry.Pixels, 0);
            RasterCacheFile.Write(file, entry);
        }

        var again = Start().LoadTexture(path)!;

        Assert.Equal((first.Width, first.Height), (again.Width, again.Height));
        // For the inverted picture this also shows that its own entry was read: inverting the
        // marked source again would give 3, 2, 1, 4 instead of 1, 2, 3, 4.
        Assert.Equal(Marker, again.Pixels[..4]);
        Assert.Equal(first.Pixels[4..], again.Pixels[4..]);
        Assert.Empty(recorder.Lines);
    }

    [Fact]
    public void EditedPicture_IsRasterisedAgain_AndSoIsThePictureMadeFromIt()
    {
        Start().LoadTexture(InvertedBlockPath);
        // The same length of file, so only its content tells the edit apart.
        folder.Write("assets/" + BlockPath + ".svg", Block(fill: "#00ff00"));

        var next = Start();
        var edited = next.LoadTexture(BlockPath)!;
        var inverted = next.LoadTexture(InvertedBlockPath)!;

        // At scale 2 this pixel lies at (20, 5) in the drawing, inside the area the fill colours.
        // Inverting opaque green gives 255 - 0, 255 - 255, 255 - 0, which is magenta.
        Assert.Equal((0, 255, 0, 255), PixelAt(edited.Pixels, edited.Width, 40, 10));
        Assert.Equal((255, 0, 255, 255), PixelAt(inverted.Pixels, inverted.Width, 40, 10));
        // The new pixels replaced the old entries instead of piling up beside them.
        var entries = Entries().Select(f => RasterCacheFile.TryRead(f)!.Pixels).ToArray();
        // One entry for each of the two pictures; a stale entry left behind would make the count
        // larger.
        Assert.Equal(2, entries.Length);
        Assert.Contains(entries, pixels => pixels.AsSpan().SequenceEqual(edited.Pixels));
        Assert.Contains(entries, pixels => pixels.AsSpan().SequenceEqual(inverted.Pixels));
    }

    /// <summary>
    /// Each row turns the bytes of a good entry into bad ones. The changes work on a copy, because
    /// the test still compares the untouched bytes with the file afterwards.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "cut in half", bytes => bytes[..(bytes.Length / 2)] },
        { "cut in the header", bytes => bytes[..10] },
        { "empty", _ => [] },
        { "one byte changed in the pixels", bytes => { var copy = bytes.ToArray(); copy[^8] ^= 0x5A; return copy; } },
        { "another format version", bytes => { var copy = bytes.ToArray(); copy[4]++; return copy; } },
        { "checksum changed", bytes => { var copy = bytes.ToArray(); copy[^1] ^= 0x5A; return copy; } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedEntry_IsIgnoredAndMadeAgain(string damage, Func<byte[], byte[]> spoil)
    {
        var good = Start().LoadTexture(BlockPath)!;
        var file = Assert.Single(Entries());
        var entry = File.ReadAllBytes(file);
        File.WriteAllBytes(file, spoil(entry));

        var again = Start().LoadTexture(BlockPath)!;

        // Right pixels alone would not show that the file was repaired, so the entry is compared
        // too. That comparison needs the same picture to give the same bytes each time it is
        // written.
        Assert.True(good.Pixels.AsSpan().SequenceEqual(again.Pixels), damage);
        Assert.True(entry.AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{damage}: the entry was not made again");
    }

    [Fact]
    public void ScalesHaveEntriesOfTheirOwn()
    {
        // Starts at scale 2 and then loads again at 1, so one loader writes both entries.
        var resources = Start();
        resources.LoadTexture(BlockPath);
        resources.RasterScale = 1f;
        resources.LoadTexture(BlockPath);

        var later = Start();
        later.RasterScale = 1f;

        // Counted before the later start loads anything, so both entries come from the first
        // loader. The width of 40 shows that the entry for scale 2, which is 80 wide, is not
        // handed out at scale 1.
        Assert.Equal(2, Entries().Length);
        Assert.Equal(40, later.LoadTexture(BlockPath)!.Width);
    }

    [Fact]
    public void UnwritableCache_IsReportedOnce_AndPicturesStillLoad()
    {
        // A plain file at the cache path means no folder can be made there, so writing fails
        // without any change to permissions.
        var inTheWay = folder.Write("cache-file", "a file where the cache folder belongs");
        var resources = Start(cacheFolder: inTheWay);

        Assert.NotNull(resources.LoadTexture(BlockPath));
        // Another picture to store after the first failure, yet the log must still hold one line.
        Assert.NotNull(resources.LoadTexture(InvertedBlockPath));

        var line = Assert.Single(recorder.Lines);
        Assert.StartsWith($"picture cache {inTheWay} cannot be written", line);
    }
}
