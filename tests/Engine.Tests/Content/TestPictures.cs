namespace RainbowRooms.Engine.Tests.Content;

/// <summary>Small pictures the resource tests write into their own assets folders.</summary>
internal static class TestPictures
{
    public const string BlockPath = "Rooms/Test/Color/Block";
    /// <summary>The block as InvertedPictureDerivation makes it.</summary>
    public const string InvertedBlockPath = "Rooms/Test/Inverted/Block";

    /// <summary>
    /// A 40 x 20 canvas: opaque fill on x 0..30, the same fill at half opacity on x 30..40, and a blue square on the
    /// top-left 10 x 10, so size, premultiplying and row order all show in its pixels.
    /// </summary>
    public static string Block(string fill = "#ff0000") =>
        $"""
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 20">
          <rect x="0" y="0" width="30" height="20" fill="{fill}"/>
          <rect x="30" y="0" width="10" height="20" fill="{fill}" fill-opacity="0.5"/>
          <rect x="0" y="0" width="10" height="10" fill="#0000ff"/>
        </svg>
        """;

    /// <summary>The pixel of an RGBA texture at (x, y) from the top-left.</summary>
    public static (byte R, byte G, byte B, byte A) PixelAt(byte[] pixels, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }
}
