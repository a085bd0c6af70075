using System.Security.Cryptography;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// Reads one picture by resource path: an SVG rasterised at a scale (or read back from the disk cache), a PNG
/// decoded, or a picture derived from another. Keeps nothing itself, so the loader's main thread and its preloading
/// worker can both read with it; a broken file gives null and one log line.
/// </summary>
internal sealed class PictureReader
{
    private readonly string assetsRoot;
    private readonly Log log;
    private readonly RasterCache? rasterCache;
    private readonly IReadOnlyList<IPictureDerivation> derivations;

    public PictureReader(string assetsRoot, Log log, RasterCache? rasterCache, IReadOnlyList<IPictureDerivation> derivations)
    {
        this.assetsRoot = assetsRoot;
        this.log = log;
        this.rasterCache = rasterCache;
        this.derivations = derivations;
    }

    /// <summary>The picture at this scale; a derived picture asks source for the picture it is made from.</summary>
    public LoadedPicture? Read(string path, float scale, Func<string, LoadedPicture?> source) =>
        AssetsRoot.ExistingFile(assetsRoot, path, ".svg") is { } svg ? ReadSvg(path, svg, scale)
        : AssetsRoot.ExistingFile(assetsRoot, path, ".png") is { } png ? ReadPng(path, png)
        : Derive(path, scale, source);

    private LoadedPicture? ReadSvg(string path, string file, float scale)
    {
        if (ReadSource(path, file) is not { } bytes)
        {
            return null;
        }

        var hash = SHA256.HashData(bytes);
        var pixelsPerUnit = Resources.ReferencePixelsPerUnit * scale;
        if (rasterCache?.TryLoad(path, scale, hash) is { } cached)
        {
            return new LoadedPicture(cached, hash, pixelsPerUnit);
        }

        Texture texture;
        try
        {
            texture = SvgRasterizer.Rasterize(path, bytes, scale);
        }
        catch (Exception e)
        {
            // The SVG parser answers a broken file with XmlException, NullReferenceException, IndexOutOfRange...
            ReportBroken(path, file, e);
            return null;
        }
        rasterCache?.Save(path, scale, hash, texture);
        return new LoadedPicture(texture, hash, pixelsPerUnit);
    }

    // A bitmap's pixels are reference pixels whatever the scale: there is no more detail in it to rasterise.
    private LoadedPicture? ReadPng(string path, string file)
    {
        if (ReadSource(path, file) is not { } bytes)
        {
            return null;
        }

        try
        {
            return new LoadedPicture(PngDecoder.Decode(path, bytes), SHA256.HashData(bytes), Resources.ReferencePixelsPerUnit);
        }
        catch (Exception e)
        {
            ReportBroken(path, file, e);
            return null;
        }
    }

    private LoadedPicture? Derive(string path, float scale, Func<string, LoadedPicture?> source)
    {
        foreach (var derivation in derivations)
        {
            if (derivation.SourcePathFor(path) is not { } sourcePath || source(sourcePath) is not { } from)
            {
                continue;
            }

            var texture = rasterCache?.TryLoad(path, scale, from.SourceHash);
            if (texture == null)
            {
                var derived = derivation.Derive(from.Texture);
                texture = new Texture(path, derived.Width, derived.Height, derived.Pixels);
                rasterCache?.Save(path, scale, from.SourceHash, texture);
            }
            return new LoadedPicture(texture, from.SourceHash, from.PixelsPerUnit);
        }
        return null;
    }

    private byte[]? ReadSource(string path, string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportBroken(path, file, e);
            return null;
        }
    }

    private void ReportBroken(string path, string file, Exception e) =>
        log.Line($"picture {path} cannot be read from {file} ({e.GetType().Name}: {e.Message})");
}
