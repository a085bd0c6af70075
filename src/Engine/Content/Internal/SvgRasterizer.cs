using RainbowRooms.Engine.Rendering;
using SkiaSharp;
using Svg.Skia;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// Turns an SVG picture into premultiplied pixels at the window's scale. The canvas is the SVG's viewBox (its user
/// units are reference pixels), so a 40 x 20 viewBox gives 40 x 20 pixels at scale 1 and 80 x 40 at scale 2.
/// Throws on a file that is not a picture; the loader reports it.
/// </summary>
internal static class SvgRasterizer
{
    // Beyond this a texture would not fit the graphics card; a picture this large is a broken file, not art.
    public const int MaxSide = 16384;

    public static unsafe Texture Rasterize(string name, byte[] svgBytes, float scale)
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(svgBytes, writable: false);
        var picture = svg.Load(stream) ?? throw new InvalidDataException("the file holds no picture");
        var drawn = picture.CullRect;
        if (drawn.Width <= 0 || drawn.Height <= 0)
        {
            throw new InvalidDataException("the picture has no size");
        }

        var viewBox = svg.SourceDocument?.ViewBox ?? default;
        // Svg.Skia sizes the picture by the width and height attributes when present; the canvas is the viewBox.
        var canvas = viewBox.Width > 0 && viewBox.Height > 0 ? new SKSize(viewBox.Width, viewBox.Height) : drawn.Size;

        var width = PixelCount(canvas.Width * scale);
        var height = PixelCount(canvas.Height * scale);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        fixed (byte* first = pixels)
        {
            using var surface = SKSurface.Create(info, (nint)first, info.RowBytes)
                ?? throw new InvalidDataException($"cannot make a {width} x {height} surface");
            var target = surface.Canvas;
            target.Clear(SKColors.Transparent);
            target.Scale(scale * canvas.Width / drawn.Width, scale * canvas.Height / drawn.Height);
            target.Translate(-drawn.Left, -drawn.Top);
            target.DrawPicture(picture);
            surface.Flush();
        }
        return new Texture(name, width, height, pixels);
    }

    private static int PixelCount(float size)
    {
        // NOTE: 40 x 1.1 is 44.000004 in single precision; a hair of tolerance keeps that at 44 pixels, not 45.
        var count = (int)MathF.Ceiling(size - 0.001f);
        if (count > MaxSide)
        {
            throw new InvalidDataException($"the picture is {count} pixels across at this scale");
        }

        return Math.Max(1, count);
    }
}
