/*
 * Fills a rectangle of a canvas with alternating squares of two greys, as the backdrop a picture
 * is drawn over.
 */
using SkiaSharp;

namespace RainbowRooms.ContactSheet;

/// <summary>The usual see-through pattern, light and mid grey, so that white and black pictures both show.</summary>
public static class Checkerboard
{
    private const int Square = 12;
    private static readonly SKColor Light = new(0xD9, 0xD9, 0xD9), Mid = new(0xA6, 0xA6, 0xA6);

    public static void Paint(SKCanvas canvas, SKRect area)
    {
        using var light = new SKPaint { Color = Light };
        using var mid = new SKPaint { Color = Mid };
        canvas.Save();
        canvas.ClipRect(area);
        // The last row and column may overhang the area: a width of 30 gives squares at 0, 12 and
        // 24, and the clip cuts the last at 30.
        for (var row = 0; row * Square < area.Height; row++)
        for (var column = 0; column * Square < area.Width; column++)
        {
            var square = SKRect.Create(area.Left + column * Square, area.Top + row * Square, Square, Square);
            canvas.DrawRect(square, (row + column) % 2 == 0 ? light : mid);
        }
        canvas.Restore();
    }
}
