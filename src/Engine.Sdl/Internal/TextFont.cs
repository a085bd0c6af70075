using SkiaSharp;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// The font labels are drawn with: a TrueType font of the system, scaled so that a label of font size N is N pixels
/// from the top of its tallest letters to the bottom of its deepest, with the text's top-left where the label says.
/// </summary>
internal sealed class TextFont : IDisposable
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private readonly SKTypeface typeface;
    private readonly SKFont font;
    // Line height (ascent plus descent) of the font at size 1.
    private readonly float heightPerSize;

    public TextFont()
    {
        foreach (var candidate in Candidates)
        {
            if (!File.Exists(candidate) || SKTypeface.FromFile(candidate) is not { } loaded)
            {
                continue;
            }

            FilePath = candidate;
            typeface = loaded;
            break;
        }
        // Without a font file, Skia's default face still draws and measures every label alike.
        typeface ??= SKTypeface.Default;
        font = new SKFont(typeface, 100f) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var metrics = font.Metrics;
        heightPerSize = (metrics.Descent - metrics.Ascent) / 100f;
        if (heightPerSize <= 0)
        {
            heightPerSize = 1f;
        }
    }

    /// <summary>The font file the labels are drawn with; null when none of the usual ones was found.</summary>
    public string? FilePath { get; }

    public float Measure(string text, float size)
    {
        font.Size = SkiaSize(size);
        return font.MeasureText(text);
    }

    /// <summary>
    /// Rasterises the label in white, premultiplied RGBA with its box's top-left at (originX, originY) of the pixels.
    /// </summary>
    public byte[] Rasterize(string text, float size, out int width, out int height, out float originX, out float originY)
    {
        const int Margin = 2;
        font.Size = SkiaSize(size);
        var metrics = font.Metrics;
        var advance = font.MeasureText(text, out var bounds);
        var left = MathF.Floor(MathF.Min(0f, bounds.Left)) - Margin;
        var right = MathF.Ceiling(MathF.Max(advance, bounds.Right)) + Margin;
        var top = MathF.Floor(MathF.Min(metrics.Ascent, bounds.Top)) - Margin;
        var bottom = MathF.Ceiling(MathF.Max(metrics.Descent, bounds.Bottom)) + Margin;
        width = Math.Max(1, (int)(right - left));
        height = Math.Max(1, (int)(bottom - top));
        originX = -left;
        originY = metrics.Ascent - top;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[info.BytesSize];
        using (var bitmap = new SKBitmap())
        {
            var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
            try
            {
                bitmap.InstallPixels(info, handle.AddrOfPinnedObject(), info.RowBytes);
                using var canvas = new SKCanvas(bitmap);
                canvas.Clear(SKColors.Transparent);
                using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
                canvas.DrawText(text, -left, -top, SKTextAlign.Left, font, paint);
                canvas.Flush();
            }
            finally
            {
                handle.Free();
            }
        }
        return pixels;
    }

    private float SkiaSize(float size) => Math.Max(1f, size) / heightPerSize;

    public void Dispose()
    {
        font.Dispose();
        // Skia's default face is shared; only a face loaded from a file is ours.
        if (FilePath is not null)
        {
            typeface.Dispose();
        }
    }
}
