using SkiaSharp;
using Svg.Skia;

namespace RainbowRooms.Package;

/// <summary>The game's icon (an SVG) drawn as square PNGs of any size, for the icon files each desktop wants.</summary>
sealed class IconPictures : IDisposable
{
    private readonly SKSvg svg = new();
    private readonly SKPicture picture;
    private readonly SKRect canvas;

    public IconPictures(string svgFile)
    {
        SvgFile = svgFile;
        picture = svg.Load(svgFile) ?? throw new InvalidDataException($"{svgFile} holds no picture");
        var viewBox = svg.SourceDocument?.ViewBox ?? default;
        canvas = viewBox.Width > 0 && viewBox.Height > 0 ? new SKRect(viewBox.MinX, viewBox.MinY, viewBox.MinX + viewBox.Width, viewBox.MinY + viewBox.Height) : picture.CullRect;
        if (canvas.Width <= 0 || canvas.Height <= 0)
        {
            throw new InvalidDataException($"{svgFile} has no size");
        }
    }

    public string SvgFile { get; }

    /// <summary>The icon as a PNG of size x size pixels, the whole picture fitted and centred.</summary>
    public byte[] Png(int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var target = new SKCanvas(bitmap))
        {
            target.Clear(SKColors.Transparent);
            var scale = size / Math.Max(canvas.Width, canvas.Height);
            target.Translate((size - canvas.Width * scale) / 2, (size - canvas.Height * scale) / 2);
            target.Scale(scale);
            target.Translate(-canvas.Left, -canvas.Top);
            target.DrawPicture(picture);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose()
    {
        picture.Dispose();
        svg.Dispose();
    }
}
