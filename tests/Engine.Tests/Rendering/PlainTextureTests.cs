using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Tests.Rendering;

/// <summary>A plain texture made from a picture: one colour, the picture's at its centre, right to its edges.</summary>
public class PlainTextureTests
{
    [Fact]
    public void APictureWithASoftEdge_GivesAPlainTextureOfItsCentreColour_OpaqueToTheEdges()
    {
        // 13 x 13 pixels of a dark teal whose last column and row are half covered, as a 16-unit square rasterised
        // at 0.78 comes out.
        var pixels = new byte[13 * 13 * 4];
        for (var y = 0; y < 13; y++)
        {
            for (var x = 0; x < 13; x++)
            {
                var a = x == 12 || y == 12 ? 0.5f : 1f;
                var i = (y * 13 + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(20 * a), (byte)(60 * a), (byte)(80 * a), (byte)(255 * a));
            }
        }

        var picture = new Texture("Other/Teal", 13, 13, pixels);

        var plain = picture.Plain();

        Assert.Equal("Other/Teal", plain.Name);
        var centre = picture.ColourAt(6, 6);
        Assert.Equal(new Color4(20 / 255f, 60 / 255f, 80 / 255f, 1f), centre);
        Assert.Equal(0.5f, picture.ColourAt(12, 3).A, 2);
        for (var y = 0; y < plain.Height; y++)
        {
            for (var x = 0; x < plain.Width; x++)
            {
                Assert.Equal(centre, plain.ColourAt(x, y));
            }
        }
    }
}
