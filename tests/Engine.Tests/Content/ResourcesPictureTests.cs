/*
 * Checks how the loader turns SVG and PNG files into textures and sprites, and what it remembers
 * between calls. Each test writes its files into a temporary assets folder and opens a loader
 * without a disk cache, so repeated results come from that loader's memory. Pixels are compared as
 * premultiplied RGBA, and the log recorder tells a missing picture, which is silent, from a broken
 * one, which gives one line. Small derivations stand in for pictures made from other pictures.
 */
using System.Numerics;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Tests.Diagnostics;
using SkiaSharp;
using static RainbowRooms.Engine.Tests.Content.TestPictures;

namespace RainbowRooms.Engine.Tests.Content;

/// <summary>
/// Pictures by resource path: rasterised at the window's scale, decoded premultiplied, missing or broken as null.
/// </summary>
public sealed class ResourcesPictureTests : IDisposable
{
    private readonly TempFolder assets = new();
    private readonly LogRecorder recorder = new();

    public void Dispose() => assets.Dispose();

    private Resources Open(float scale = 1f) => new(assets.Root, recorder.Log, null) { RasterScale = scale };

    /// <summary>
    /// The drawing is 40 by 20 units, so scale 1.5 gives 60 by 30 pixels. In double precision 40 ×
    /// 1.1f is a little over 44, so simply rounding up would give 45.
    /// </summary>
    [Theory]
    [InlineData(1f, 40, 20)]
    [InlineData(2f, 80, 40)]
    [InlineData(1.5f, 60, 30)]
    [InlineData(1.1f, 44, 22)]
    public void Svg_IsRasterisedAtTheRasterScale_WithTheSameWorldSize(float scale, int width, int height)
    {
        assets.Write(BlockPath + ".svg", Block());

        var sprite = Open(scale).LoadSprite(BlockPath)!;

        Assert.Equal("Block", sprite.Name);
        Assert.Equal((width, height), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Engine.Rendering.PixelRect(0, 0, width, height), sprite.Rect);
        // 40 units make 0.4 in the world at every scale, which is 100 reference pixels to one
        // world unit. Dividing the texture's own width by 100 would make the sprite grow with the
        // scale.
        Assert.Equal(0.4f, sprite.Size.X, 5);
        Assert.Equal(0.2f, sprite.Size.Y, 5);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        var pixels = sprite.Texture.Pixels;
        // Turns drawing units into a pixel index, so the same spots are checked at each scale: 17
        // units at 1.1 is 18.7, pixel 18.
        int At(float units) => (int)(units * scale);
        Assert.Equal((0, 0, 255, 255), PixelAt(pixels, width, At(2), At(2)));     // blue square, top-left
        Assert.Equal((255, 0, 0, 255), PixelAt(pixels, width, At(2), At(17)));    // below it: rows run downwards
        Assert.Equal((255, 0, 0, 255), PixelAt(pixels, width, At(20), At(5)));
        var (r, g, b, a) = PixelAt(pixels, width, At(35), At(10));                 // half opacity, premultiplied
        // Half of 255 is 127.5, so either neighbour is accepted, and the red channel must equal
        // whichever alpha came out.
        Assert.InRange(a, 127, 128);
        Assert.Equal((a, 0, 0), (r, g, b));
    }

    /// <summary>
    /// The first row gives a width and height ten times the view box, which must not enlarge the
    /// texture. The second moves the origin to (100, 50); unless that is subtracted, the square
    /// falls outside the 40 by 20 canvas.
    /// </summary>
    [Theory]
    [InlineData("width=\"400\" height=\"200\" viewBox=\"0 0 40 20\"", "<rect x=\"0\" y=\"0\" width=\"5\" height=\"5\"/>")]
    [InlineData("viewBox=\"100 50 40 20\"", "<rect x=\"100\" y=\"50\" width=\"5\" height=\"5\"/>")]
    public void ViewBox_IsTheCanvas(string attributes, string topLeftSquare)
    {
        assets.Write("Other/Canvas.svg", $"<svg xmlns=\"http://www.w3.org/2000/svg\" {attributes}>{topLeftSquare}</svg>");

        var texture = Open().LoadTexture("Other/Canvas")!;

        Assert.Equal((40, 20), (texture.Width, texture.Height));
        // The square covers 5 by 5 units from the corner, so (2, 2) is inside it and (7, 7) is
        // outside.
        Assert.Equal(255, texture.AlphaAt(2, 2));
        Assert.Equal(0, texture.AlphaAt(7, 7));
    }

    [Fact]
    public void Png_IsDecodedPremultiplied_AtItsOwnSizeInReferencePixels()
    {
        assets.Write("Other/Dot.png", HalfTransparentGreenPng(10, 6));

        // Scale 2 must leave a PNG alone: it keeps its 10 by 6 pixels and measures 10 / 100 = 0.1
        // across.
        var sprite = Open(scale: 2f).LoadSprite("Other/Dot")!;

        Assert.Equal((10, 6), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(0.1f, sprite.Size.X, 5);
        Assert.Equal(0.06f, sprite.Size.Y, 5);
        var (r, g, b, a) = PixelAt(sprite.Texture.Pixels, 10, 3, 3);
        Assert.Equal(128, a);
        // The file holds green 255 with alpha 128; premultiplied, that is 255 × 128 / 255 = 128.
        Assert.Equal((0, 128, 0), (r, g, b));
    }

    [Fact]
    public void PathThatNamesNothing_GivesNullQuietly()
    {
        var resources = Open();
        // With the derivation in place the inverted path leads to a colour picture that does not
        // exist either, and that too must stay silent.
        resources.AddPictureDerivation(new InvertedPictureDerivation());

        Assert.Null(resources.LoadSprite("Rooms/Kitchen/Color/Chair1"));
        Assert.Null(resources.LoadTexture("Rooms/Kitchen/Inverted/Chair1"));
        Assert.Null(resources.LoadClip("Rooms/Kitchen/Voices/English/Chair"));
        Assert.Empty(recorder.Lines);
    }

    public static TheoryData<string, string, byte[]> BrokenPictures => new()
    {
        { "cut-off SVG", "svg", System.Text.Encoding.UTF8.GetBytes(Block()[..60]) },
        { "text", "svg", System.Text.Encoding.UTF8.GetBytes("not a picture at all") },
        { "empty", "svg", [] },
        { "XML that is not SVG", "svg", System.Text.Encoding.UTF8.GetBytes("<html><body/></html>") },
        { "PNG signature only", "png", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3] },
        { "cut-off PNG", "png", HalfTransparentGreenPng(10, 6)[..60] },
    };

    [Theory]
    [MemberData(nameof(BrokenPictures))]
    public void BrokenPicture_GivesNullAndOneLogLineNamingThePath(string damage, string extension, byte[] bytes)
    {
        assets.Write($"Other/Broken.{extension}", bytes);
        var resources = Open();

        // The second call must not add a log line, so the loader has to remember the failure.
        Assert.Null(resources.LoadSprite("Other/Broken"));
        Assert.Null(resources.LoadSprite("Other/Broken"));

        var line = Assert.Single(recorder.Lines);
        Assert.True(line.StartsWith("picture Other/Broken cannot be read from ", StringComparison.Ordinal), $"{damage}: {line}");
    }

    [Fact]
    public void SecondLoad_GivesTheSameObjects_UntilTheScaleChanges()
    {
        assets.Write(BlockPath + ".svg", Block());
        var resources = Open();
        var sprite = resources.LoadSprite(BlockPath);

        Assert.Same(sprite, resources.LoadSprite(BlockPath));
        Assert.Same(sprite!.Texture, resources.LoadTexture(BlockPath));
        // Setting the value it already has must not drop the loaded pictures; only a different
        // scale does.
        resources.RasterScale = 1f;
        Assert.Same(sprite, resources.LoadSprite(BlockPath));

        resources.RasterScale = 2f;
        var larger = resources.LoadSprite(BlockPath)!;
        Assert.Equal(80, larger.Texture.Width);
        Assert.Same(larger, resources.LoadSprite(BlockPath));
    }

    [Fact]
    public void MissingPath_IsRememberedAsMissing()
    {
        var resources = Open();
        Assert.Null(resources.LoadSprite(BlockPath));

        // Looking again costs nothing, so it does not look at the disk: a file that appears later stays unseen.
        assets.Write(BlockPath + ".svg", Block());

        Assert.Null(resources.LoadSprite(BlockPath));
        // A new loader has no memory of the miss, which shows that the file itself is good.
        Assert.NotNull(Open().LoadSprite(BlockPath));
    }

    /// <summary>
    /// NaN needs a row of its own because every ordering comparison with it is false, so a check
    /// for scale &lt;= 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void RasterScale_MustBePositive(float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Open().RasterScale = scale);
    }

    [Fact]
    public void DerivationsThatLeadInACircle_GiveNull()
    {
        var resources = Open();
        // A leads to B and B back to A with no file for either, so a loader that followed sources
        // without noticing the circle would never finish.
        resources.AddPictureDerivation(new Swap("Other/A", "Other/B"));

        Assert.Null(resources.LoadSprite("Other/A"));
        Assert.Empty(recorder.Lines);
    }

    /// <summary>
    /// The bitmap is declared unpremultiplied so that green stays 255 beside alpha 128, leaving the
    /// multiplication to the loader under test. ToArray copies the bytes out before the Skia
    /// objects are disposed.
    /// </summary>
    private static byte[] HalfTransparentGreenPng(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(0, 255, 0, 128));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Names each of its two paths as the source of the other and gives null for other paths, so it
    /// affects nothing else.
    /// </summary>
    private sealed class Swap(string one, string other) : IPictureDerivation
    {
        public string? SourcePathFor(string path) => path == one ? other : path == other ? one : null;

        public Texture Derive(Texture source) => source;
    }
}
