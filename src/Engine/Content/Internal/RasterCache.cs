using System.Globalization;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// Rasterised pictures kept on disk, so the next start skips the SVG work: one entry per path and scale, checked
/// against a hash of the source's bytes, so an edited picture is made again and overwrites its entry. Best effort:
/// a damaged entry is a miss, and a failed write only costs the next start some time.
/// </summary>
internal sealed class RasterCache
{
    private readonly string folder;
    private readonly Log log;
    private int writeFailureReported;

    public RasterCache(string folder, Log log)
    {
        this.folder = Path.GetFullPath(folder);
        this.log = log;
    }

    public Texture? TryLoad(string path, float scale, byte[] sourceHash)
    {
        var entry = RasterCacheFile.TryRead(FileFor(path, scale));
        if (entry == null || !entry.SourceHash.AsSpan().SequenceEqual(sourceHash))
        {
            return null;
        }

        return new Texture(path, entry.Width, entry.Height, entry.Pixels);
    }

    public void Save(string path, float scale, byte[] sourceHash, Texture texture)
    {
        var file = FileFor(path, scale);
        // Written under a name of its own and renamed, so a game killed mid-write, or a second game writing the same
        // entry, never leaves half a file under the real name.
        var temp = $"{file}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            RasterCacheFile.Write(temp, new CachedRaster(sourceHash, texture.Width, texture.Height, texture.Pixels));
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // Reported once, whichever thread meets it first: the preloading worker saves pictures too.
            if (Interlocked.Exchange(ref writeFailureReported, 1) == 1)
            {
                return;
            }

            log.Line($"picture cache {folder} cannot be written ({e.Message}); pictures will be rasterised again next time");
        }
    }

    private string FileFor(string path, float scale) =>
        Path.Combine(folder, $"{path}@{scale.ToString(CultureInfo.InvariantCulture)}.raster");

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do for a cache.
        }
    }
}
