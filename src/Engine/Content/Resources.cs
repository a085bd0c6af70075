using System.Diagnostics;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Content.Internal;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Content;

/// <summary>
/// Loads the game's pictures and sounds by resource path (Rooms/Kitchen/Color/Chair1: a file under assets/ without its
/// extension) and keeps them. A path that names nothing gives null quietly, since voices are looked up on the chance
/// that they exist; a file that is there but broken gives null and one log line. Pictures the game will want soon
/// can be prepared ahead on a worker thread (Preload); everything else is main thread only.
/// </summary>
public sealed class Resources
{
    /// <summary>Reference pixels (SVG user units) per world unit.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    private readonly string assetsRoot;
    private readonly Log log;
    private readonly PictureReader reader;
    private readonly Preloader<PreparedPicture> pictureWork = new();
    private readonly Preloader<PreparedClip> soundWork = new();
    private readonly List<IPictureDerivation> derivations = new();
    private readonly Dictionary<string, LoadedPicture?> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    private float rasterScale = 1f;

    // What has been loaded, in order, until the opening is written down.
    private List<string>? openingPictures = new(), openingSounds = new();

    /// <summary>With a cache folder, rasterised pictures are kept there for the next start.</summary>
    public Resources(string assetsRoot, Log log, string? cacheFolder)
    {
        this.assetsRoot = Path.GetFullPath(assetsRoot);
        this.log = log;
        reader = new PictureReader(this.assetsRoot, log, cacheFolder == null ? null : new RasterCache(cacheFolder, log), derivations);
    }

    /// <summary>
    /// Window pixels per reference pixel: 1 rasterises at 100 pixels per world unit. The window sets its real scale so
    /// pictures stay crisp on a large screen; a sprite's world size is the same at every scale. Changing the scale lets
    /// go of the pictures made at the old one, so resizing the window does not pile them up.
    /// </summary>
    public float RasterScale
    {
        get => rasterScale;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a raster scale is a positive number");
            }

            if (value == rasterScale)
            {
                return;
            }

            rasterScale = value;
            pictures.Clear();
            sprites.Clear();
            pictureWork.Clear();
        }
    }

    /// <summary>
    /// Finds the assets folder: the one the game's environment variable names (null: none does), else the nearest
    /// folder above the program holding assets/Rooms, else the nearest holding assets. Throws when there is none,
    /// since the game cannot start without its pictures.
    /// </summary>
    public static string FindAssetsRoot(string? environmentVariable = null) =>
        AssetsRoot.Find(environmentVariable,
            environmentVariable == null ? null : Environment.GetEnvironmentVariable(environmentVariable), AppContext.BaseDirectory);

    /// <summary>
    /// Derivations are asked, in the order added, for pictures that no file holds. Added before the first picture
    /// is loaded, since the preloading worker reads them.
    /// </summary>
    public void AddPictureDerivation(IPictureDerivation derivation) => derivations.Add(derivation);

    /// <summary>
    /// Prepares these pictures on a worker thread, in this order: read back from the cache or rasterised, and with
    /// traceOutlines their outlines traced (for pictures that will get a collider), so that the frame that first shows
    /// one only picks it up. A picture asked for before it is ready loads there and then, as if it had not been
    /// preloaded; a broken one is logged by the worker.
    /// </summary>
    public void Preload(IEnumerable<string> paths, bool traceOutlines)
    {
        foreach (var path in paths)
        {
            Preload(path, traceOutlines);
        }
    }

    /// <summary>
    /// Starts preparing on the worker what the last start loaded before its first frame, pictures and sounds, at
    /// that start's raster scale (RememberOpening wrote it down): the window takes a moment to open, and meanwhile
    /// they are made ready. Without a list, nothing happens.
    /// </summary>
    public void PreloadOpening(string file)
    {
        if (OpeningList.TryRead(file) is not { } opening)
        {
            return;
        }

        RasterScale = opening.Scale;
        foreach (var (path, outline) in opening.Pictures)
        {
            Preload(path, outline);
        }

        foreach (var path in opening.Sounds)
        {
            if (!clips.ContainsKey(path))
            {
                soundWork.Request(path, () => new PreparedClip(ReadClip(path)));
            }
        }
    }

    /// <summary>
    /// Writes down, for the next start's PreloadOpening, what has been loaded so far, and stops taking note.
    /// </summary>
    public void RememberOpening(string file)
    {
        if (openingPictures == null || openingSounds == null)
        {
            return;
        }

        try
        {
            var pictureList = openingPictures.Select(path => (path, sprites.GetValueOrDefault(path)?.HasTracedOutline == true)).ToList();
            new OpeningList(rasterScale, pictureList, openingSounds).Write(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"the list of opening pictures cannot be written to {file} ({e.Message}); the next start prepares none");
        }
        openingPictures = openingSounds = null;
    }

    /// <summary>
    /// Waits until everything asked for so far is prepared, or the time is up; true when it is. The game itself never
    /// waits; this is for a tool or a test that must know the work is done.
    /// </summary>
    public bool WaitForPreloads(TimeSpan timeout)
    {
        var started = Stopwatch.GetTimestamp();
        return pictureWork.WaitUntilIdle(timeout) && soundWork.WaitUntilIdle(timeout - Stopwatch.GetElapsedTime(started));
    }

    /// <summary>
    /// The picture as a sprite covering the whole of it, pivot at the centre; the same object on every call.
    /// </summary>
    public Sprite? LoadSprite(string path)
    {
        if (sprites.TryGetValue(path, out var known))
        {
            return known;
        }

        var picture = LoadPicture(path);
        // A preloaded picture brings its sprite along.
        if (sprites.TryGetValue(path, out known))
        {
            return known;
        }

        var sprite = SpriteOf(path, picture);
        sprites[path] = sprite;
        return sprite;
    }

    public Texture? LoadTexture(string path) => LoadPicture(path)?.Texture;

    /// <summary>A sound from path.ogg, else path.wav; the same object on every call.</summary>
    public AudioClip? LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var known))
        {
            return known;
        }

        var clip = soundWork.Take(path) is { } prepared ? prepared.Clip : ReadClip(path);
        clips[path] = clip;
        openingSounds?.Add(path);
        return clip;
    }

    // Keeps nothing, so the worker can read with it too.
    private AudioClip? ReadClip(string path)
    {
        if ((AssetsRoot.ExistingFile(assetsRoot, path, ".ogg") ?? AssetsRoot.ExistingFile(assetsRoot, path, ".wav")) is not { } file)
        {
            return null;
        }

        try
        {
            return new AudioClip(LastSegment(path), file, ClipLength.Read(file));
        }
        catch (Exception e)
        {
            // NVorbis answers a damaged file with whatever exception its parser hits first.
            log.Line($"sound {path} cannot be read from {file} ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }

    private LoadedPicture? LoadPicture(string path)
    {
        if (pictures.TryGetValue(path, out var known))
        {
            return known;
        }

        openingPictures?.Add(path);
        if (pictureWork.Take(path) is { } prepared && prepared.Scale == rasterScale)
        {
            if (prepared.Sprite != null)
            {
                sprites[path] = prepared.Sprite;
            }

            return pictures[path] = prepared.Picture;
        }
        // Marked as missing while it loads, so a derivation that leads back to this path ends instead of looping.
        pictures[path] = null;
        var picture = reader.Read(path, rasterScale, LoadPicture);
        pictures[path] = picture;
        return picture;
    }

    private void Preload(string path, bool traceOutline)
    {
        var scale = rasterScale;
        if (!pictures.ContainsKey(path))
        {
            pictureWork.Request(path, () => Prepare(path, scale, traceOutline));
        }
    }

    // On the worker: the loader's own tables are the main thread's, so a derived picture takes its source from what
    // the worker prepared before (asked for first, it is there) or reads it afresh.
    private PreparedPicture Prepare(string path, float scale, bool traceOutline)
    {
        var reading = new HashSet<string>(StringComparer.Ordinal);
        LoadedPicture? Read(string p) =>
            pictureWork.Peek(p) is { } prepared && prepared.Scale == scale ? prepared.Picture
            : reading.Add(p) ? reader.Read(p, scale, Read) : null;
        var picture = Read(path);
        var sprite = SpriteOf(path, picture);
        if (traceOutline)
        {
            _ = sprite?.Outline;
        }

        return new PreparedPicture(picture, sprite, scale);
    }

    private static Sprite? SpriteOf(string path, LoadedPicture? picture) =>
        picture == null ? null : Sprite.Whole(LastSegment(path), picture.Texture, picture.PixelsPerUnit);

    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];
}
