/*
 * Checks that a colour picture can stand in for a grey one that has no file. Two theories drive
 * GreyPictureDerivation directly, first its path mapping and then its pixel arithmetic. The other
 * tests register a derivation on a Resources object over a temporary folder and load by path, so
 * the file lookup, the derivation and the log are exercised together. xUnit builds a new instance
 * for each case, so folder and recorder start empty and Dispose removes the folder afterwards.
 */
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Storage;
using static RainbowRooms.Engine.Tests.Storage.TestPictures;

namespace RainbowRooms.Engine.Tests.Storage;

/// <summary>
/// Grey pictures made from colour pictures: which path comes from which, the grey values, and how the loader asks.
/// </summary>
public sealed class GreyPictureDerivationTests : IDisposable
{
    private readonly TempFolder assets = new();
    private readonly LogRecorder recorder = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// The folder nearest the file name is the one swapped, so Rooms/Grey/Grey/Cat keeps its first
    /// Grey. The name must match a whole folder, which rules out Greyhound, and a path that starts
    /// with Grey gives null.
    /// </summary>
    [Theory]
    [InlineData("Rooms/Kitchen/Grey/Chair1", "Rooms/Kitchen/Color/Chair1")]
    [InlineData("Character/Inside/Grey/Heart", "Character/Inside/Color/Heart")]
    [InlineData("Rooms/Grey/Grey/Cat", "Rooms/Grey/Color/Cat")]
    [InlineData("Rooms/Kitchen/Color/Chair1", null)]
    [InlineData("Rooms/Greyhound/Dog", null)]
    [InlineData("Grey/Chair1", null)]
    public void GreyPath_ComesFromTheColourPath(string path, string? source)
    {
        Assert.Equal(source, new GreyPictureDerivation().SourcePathFor(path));
    }

    // Premultiplied in, premultiplied out: grey = 0.55 + 0.45 x luminance of the straight colour, times alpha.
    [Theory]
    [InlineData(0, 0, 0, 255, 140)]       // an outline stays the darkest grey
    [InlineData(255, 255, 255, 255, 255)] // white stays white
    [InlineData(255, 0, 0, 255, 175)]
    [InlineData(0, 0, 255, 255, 153)]
    [InlineData(128, 0, 0, 128, 88)]      // half-transparent red: the same grey as red, at half alpha
    [InlineData(0, 0, 0, 0, 0)]
    public void Derive_GivesLightenedLuminance(byte r, byte g, byte b, byte a, byte grey)
    {
        // The second, white pixel shows that the conversion goes on past the first one.
        var source = new Texture("Chair1", 2, 1, [r, g, b, a, 255, 255, 255, 255]);

        var derived = new GreyPictureDerivation().Derive(source);

        Assert.Equal((2, 1), (derived.Width, derived.Height));
        Assert.Equal(new byte[] { grey, grey, grey, a, 255, 255, 255, 255 }, derived.Pixels);
        // The colour picture must come through untouched, so the result needs pixels of its own.
        Assert.Equal(new byte[] { r, g, b, a, 255, 255, 255, 255 }, source.Pixels);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void GreyPicture_IsMadeFromTheColourPictureAtTheSameSize(float scale)
    {
        assets.Write(BlockPath + ".svg", Block());
        var resources = new Resources(assets.Root, recorder.Log, null) { RasterScale = scale };
        resources.AddPictureDerivation(new GreyPictureDerivation());

        var colour = resources.LoadSprite(BlockPath)!;
        var grey = resources.LoadSprite(GreyBlockPath)!;

        Assert.Equal("Block", grey.Name);
        Assert.Equal((colour.Texture.Width, colour.Texture.Height), (grey.Texture.Width, grey.Texture.Height));
        Assert.Equal(colour.Size, grey.Size);
        var width = grey.Texture.Width;
        // Picture units become pixels by the raster scale: unit 20 is pixel 20 at scale 1 and
        // pixel 40 at scale 2.
        int At(float units) => (int)(units * scale);
        // 153 and 175 are the greys that the table above gives for pure blue and pure red.
        Assert.Equal((153, 153, 153, 255), PixelAt(grey.Texture.Pixels, width, At(2), At(2)));
        Assert.Equal((175, 175, 175, 255), PixelAt(grey.Texture.Pixels, width, At(20), At(5)));
        Assert.Empty(recorder.Lines);
    }

    [Fact]
    public void PictureFile_WinsOverTheDerivation()
    {
        assets.Write(BlockPath + ".svg", Block());
        assets.Write(GreyBlockPath + ".svg", Block(fill: "#00ff00"));
        var resources = new Resources(assets.Root, recorder.Log, null);
        resources.AddPictureDerivation(new GreyPictureDerivation());

        var grey = resources.LoadTexture(GreyBlockPath)!;

        // A derived grey has equal channels, so pure green can come from the file alone.
        Assert.Equal((0, 255, 0, 255), PixelAt(grey.Pixels, grey.Width, 20, 5));
    }

    [Fact]
    public void DerivationsThatLeadInACircle_GiveNull()
    {
        var resources = new Resources(assets.Root, recorder.Log, null);
        // Neither path has a file, so A asks for B and B asks for A again; the loader has to stop
        // there instead of recursing without end.
        resources.AddPictureDerivation(new Swap("Other/A", "Other/B"));

        Assert.Null(resources.LoadSprite("Other/A"));
        Assert.Empty(recorder.Lines);
    }

    private sealed class Swap(string one, string other) : IPictureDerivation
    {
        public string? SourcePathFor(string path) => path == one ? other : path == other ? one : null;

        public Texture Derive(Texture source) => source;
    }
}
