using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// <summary>What the window tests read from the game's screenshots.</summary>
public static class ScreenPixels
{
    /// <summary>
    /// How far the pixels around a point are from grey: the mean of (largest - smallest channel) over a 17 x 17 square.
    /// </summary>
    public static double Colourfulness(string file, int centreX, int centreY)
    {
        using var bitmap = SKBitmap.Decode(file);
        var spread = new List<int>();
        for (var y = centreY - 8; y <= centreY + 8; y += 2)
        {
            for (var x = centreX - 8; x <= centreX + 8; x += 2)
            {
                var c = bitmap.GetPixel(x, y);
                spread.Add(Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)));
            }
        }

        return spread.Average();
    }

    /// <summary>
    /// The share of every fourth pixel of the area (the whole picture without one) whose channels are within 8 of the
    /// other picture's.
    /// </summary>
    public static double ShareOfLikePixels(string a, string b, SKRectI? area = null)
    {
        using var one = SKBitmap.Decode(a);
        using var other = SKBitmap.Decode(b);
        Assert.Equal((one.Width, one.Height), (other.Width, other.Height));
        var rect = area ?? new SKRectI(0, 0, one.Width, one.Height);
        int alike = 0, all = 0;
        for (var y = rect.Top; y < rect.Bottom; y += 4)
        {
            for (var x = rect.Left; x < rect.Right; x += 4)
            {
                all++;
                SKColor p = one.GetPixel(x, y), q = other.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) <= 8 && Math.Abs(p.Green - q.Green) <= 8 && Math.Abs(p.Blue - q.Blue) <= 8)
                {
                    alike++;
                }
            }
        }

        return (double)alike / all;
    }

    public static (int Width, int Height) SizeOf(string file)
    {
        using var bitmap = SKBitmap.Decode(file);
        return (bitmap.Width, bitmap.Height);
    }
}
