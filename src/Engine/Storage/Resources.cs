using System.Security.Cryptography;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Storage.Internal;

namespace RainbowRooms.Engine.Storage;

/// Loads the game's pictures and sounds by resource path (Rooms/Kitchen/Color/Chair1: a file under assets/ without its
/// extension) and keeps them. A path that names nothing gives null quietly, since voices are looked up on the chance
/// that they exist; a file that is there but broken gives null and one log line. Main thread only.
public sealed class Resources
{
    /// Reference pixels (SVG user units) per world unit.
    public const float ReferencePixelsPerUnit = 100f;

    private readonly string assetsRoot;
    private readonly Log log;
    private readonly RasterCache? rasterCache;
    private readonly List<IPictureDerivation> derivations = new();
    private readonly Dictionary<string, LoadedPicture?> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private float rasterScale = 1f;

    /// With a cache folder, rasterised pictures are kept there for the next start.
    public Resources(string assetsRoot, Log log, string? cacheFolder)
    {
        this.assetsRoot = Path.GetFullPath(assetsRoot);
        this.log = log;
        rasterCache = cacheFolder == null ? null : new RasterCache(cacheFolder, log);
    }

    /// Window pixels per reference pixel: 1 rasterises at 100 pixels per world unit. The window sets its real scale so
    /// pictures stay crisp on a large screen; a sprite's world size is the same at every scale. Changing the scale lets
    /// go of the pictures made at the old one, so resizing the window does not pile them up.
    public float RasterScale
    {
        get => rasterScale;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a raster scale is a positive number");
            if (value == rasterScale) return;
            rasterScale = value;
            pictures.Clear();
            sprites.Clear();
        }
    }

    /// Finds the assets folder: RAINBOW_ROOMS_ASSETS, else the nearest folder above the program holding assets/Rooms,
    /// else the nearest holding assets. Throws when there is none, since the game cannot start without its pictures.
    public static string FindAssetsRoot() =>
        AssetsRoot.Find(Environment.GetEnvironmentVariable(AssetsRoot.EnvironmentVariable), AppContext.BaseDirectory);

    /// Derivations are asked, in the order added, for pictures that no file holds.
    public void AddPictureDerivation(IPictureDerivation derivation) => derivations.Add(derivation);

    /// The picture as a sprite covering the whole of it, pivot at the centre; the same object on every call.
    public Sprite? LoadSprite(string path)
    {
        if (sprites.TryGetValue(path, out var known)) return known;
        var picture = LoadPicture(path);
        var sprite = picture == null ? null : Sprite.Whole(LastSegment(path), picture.Texture, picture.PixelsPerUnit);
        sprites[path] = sprite;
        return sprite;
    }

    public Texture? LoadTexture(string path) => LoadPicture(path)?.Texture;

    /// A sound from path.ogg, else path.wav; the same object on every call.
    public AudioClip? LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var known)) return known;
        AudioClip? clip = null;
        if ((ExistingFile(path, ".ogg") ?? ExistingFile(path, ".wav")) is { } file)
        {
            try
            {
                clip = new AudioClip(LastSegment(path), file, ClipLength.Read(file));
            }
            catch (Exception e)
            {
                // NVorbis answers a damaged file with whatever exception its parser hits first.
                log.Line($"sound {path} cannot be read from {file} ({e.GetType().Name}: {e.Message})");
            }
        }
        clips[path] = clip;
        return clip;
    }

    private LoadedPicture? LoadPicture(string path)
    {
        if (pictures.TryGetValue(path, out var known)) return known;
        // Marked as missing while it loads, so a derivation that leads back to this path ends instead of looping.
        pictures[path] = null;
        var picture = ExistingFile(path, ".svg") is { } svg ? ReadSvg(path, svg)
            : ExistingFile(path, ".png") is { } png ? ReadPng(path, png)
            : Derive(path);
        pictures[path] = picture;
        return picture;
    }

    private LoadedPicture? ReadSvg(string path, string file)
    {
        if (ReadSource(path, file) is not { } bytes) return null;
        var hash = SHA256.HashData(bytes);
        var pixelsPerUnit = ReferencePixelsPerUnit * rasterScale;
        if (rasterCache?.TryLoad(path, rasterScale, hash) is { } cached) return new LoadedPicture(cached, hash, pixelsPerUnit);

        Texture texture;
        try
        {
            texture = SvgRasterizer.Rasterize(path, bytes, rasterScale);
        }
        catch (Exception e)
        {
            // The SVG parser answers a broken file with XmlException, NullReferenceException, IndexOutOfRange...
            ReportBroken(path, file, e);
            return null;
        }
        rasterCache?.Save(path, rasterScale, hash, texture);
        return new LoadedPicture(texture, hash, pixelsPerUnit);
    }

    // A bitmap's pixels are reference pixels whatever the scale: there is no more detail in it to rasterise.
    private LoadedPicture? ReadPng(string path, string file)
    {
        if (ReadSource(path, file) is not { } bytes) return null;
        try
        {
            return new LoadedPicture(PngDecoder.Decode(path, bytes), SHA256.HashData(bytes), ReferencePixelsPerUnit);
        }
        catch (Exception e)
        {
            ReportBroken(path, file, e);
            return null;
        }
    }

    private LoadedPicture? Derive(string path)
    {
        foreach (var derivation in derivations)
        {
            if (derivation.SourcePathFor(path) is not { } sourcePath || LoadPicture(sourcePath) is not { } source) continue;
            var texture = rasterCache?.TryLoad(path, rasterScale, source.SourceHash);
            if (texture == null)
            {
                var derived = derivation.Derive(source.Texture);
                texture = new Texture(path, derived.Width, derived.Height, derived.Pixels);
                rasterCache?.Save(path, rasterScale, source.SourceHash, texture);
            }
            return new LoadedPicture(texture, source.SourceHash, source.PixelsPerUnit);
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

    private string? ExistingFile(string path, string extension)
    {
        var file = Path.Combine(assetsRoot, path + extension);
        return File.Exists(file) ? file : null;
    }

    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];
}
