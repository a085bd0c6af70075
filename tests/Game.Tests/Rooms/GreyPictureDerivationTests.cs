/*
 * Tests GreyPictureDerivation on two levels. Its path rule and its pixel arithmetic are called
 * directly with small inputs, and then it is registered with a Resources loader that reads SVG
 * files written to a temporary folder. In the loader tests a request for a grey path either finds
 * a file of that name or is answered from the colour picture.
 */
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Rooms;
using static RainbowRooms.Engine.Tests.Content.TestPictures;

namespace RainbowRooms.Game.Tests.Rooms;

/// <summary>
/// Grey pictures made from colour pictures: which path comes from which, the grey values, and how the loader asks.
/// </summary>
public sealed class GreyPictureDerivationTests : IDisposable
{
    /// <summary>
    /// The grey partner of the imported BlockPath; the two must differ in the Grey and Color folder
    /// alone for the derivation to link them.
    /// </summary>
    private const string GreyBlockPath = "Rooms/Test/Grey/Block";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// empty folder and Dispose removes it with its contents.
    /// </summary>
    private readonly string assets = Directory.CreateTempSubdirectory("rr-grey-").FullName;
    private readonly Log log = Log.Silent();
    private readonly List<string> logged = new();

    /// <summary>
    /// Collects each log line, so a test can require that loading went through without any message.
    /// </summary>
    public GreyPictureDerivationTests() => log.LineWritten += logged.Add;

    public void Dispose() => Directory.Delete(assets, recursive: true);

    /// <summary>
    /// The folder directly before the file name decides, and it must be exactly "Grey" with another
    /// folder in front of it. That is why the room called Grey keeps its name in the third row,
    /// "Greyhound" does not count, and a path that begins with Grey gives null.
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
        // The second pixel is opaque white in every case, so the result also shows that each pixel
        // is worked out on its own.
        var source = new Texture("Chair1", 2, 1, [r, g, b, a, 255, 255, 255, 255]);

        var derived = new GreyPictureDerivation().Derive(source);

        Assert.Equal((2, 1), (derived.Width, derived.Height));
        Assert.Equal(new byte[] { grey, grey, grey, a, 255, 255, 255, 255 }, derived.Pixels);
        // The derivation must write to a new buffer: the source texture is still in use as the
        // coloured picture.
        Assert.Equal(new byte[] { r, g, b, a, 255, 255, 255, 255 }, source.Pixels);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void GreyPicture_IsMadeFromTheColourPictureAtTheSameSize(float scale)
    {
        WriteAsset(BlockPath, Block());
        var resources = new Resources(assets, log, null) { RasterScale = scale };
        // The derivation has to be registered before the grey path is loaded, as no grey file
        // exists in this folder.
        resources.AddPictureDerivation(new GreyPictureDerivation());

        var colour = resources.LoadSprite(BlockPath)!;
        var grey = resources.LoadSprite(GreyBlockPath)!;

        Assert.Equal("Block", grey.Name);
        Assert.Equal((colour.Texture.Width, colour.Texture.Height), (grey.Texture.Width, grey.Texture.Height));
        Assert.Equal(colour.Size, grey.Size);
        var width = grey.Texture.Width;
        // Turns picture units into texture pixels: at scale 2 the point (20, 5) is read at pixel
        // (40, 10).
        int At(float units) => (int)(units * scale);
        // 153 and 175 are the greys that the table above gives for pure blue and pure red.
        Assert.Equal((153, 153, 153, 255), PixelAt(grey.Texture.Pixels, width, At(2), At(2)));
        Assert.Equal((175, 175, 175, 255), PixelAt(grey.Texture.Pixels, width, At(20), At(5)));
        Assert.Empty(logged);
    }

    [Fact]
    public void PictureFile_WinsOverTheDerivation()
    {
        WriteAsset(BlockPath, Block());
        // The grey file is filled with green, a colour the derivation cannot produce because it
        // writes equal red, green and blue. Reading green back therefore proves that the file was
        // used.
        WriteAsset(GreyBlockPath, Block(fill: "#00ff00"));
        var resources = new Resources(assets, log, null);
        resources.AddPictureDerivation(new GreyPictureDerivation());

        var grey = resources.LoadTexture(GreyBlockPath)!;

        Assert.Equal((0, 255, 0, 255), PixelAt(grey.Pixels, grey.Width, 20, 5));
    }

    private void WriteAsset(string path, string svg)
    {
        // Asset paths carry no extension, so it is added here, and the folders are created first
        // because File.WriteAllText does not create them.
        var file = Path.Combine(assets, path + ".svg");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, svg);
    }
}
