using System.Numerics;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Tests.Physics2D;

/// <summary>
/// Small RGBA8 pictures built in code for the outline tests, and the measures the tests check rings by.
/// </summary>
internal static class PixelPictures
{
    /// <summary>
    /// A picture drawn as text, one string a row from the top: '#' is an opaque pixel, '.' a transparent one.
    /// </summary>
    public static (byte[] Rgba, int Width, PixelRect Whole) FromRows(params string[] rows)
    {
        int width = rows[0].Length;
        var rgba = new byte[width * rows.Length * 4];
        for (int y = 0; y < rows.Length; y++)
        {
            Assert.Equal(width, rows[y].Length);
            for (int x = 0; x < width; x++)
            {
                if (rows[y][x] == '#')
                {
                    SetPixel(rgba, width, x, y, 255);
                }
            }
        }
        return (rgba, width, new PixelRect(0, 0, width, rows.Length));
    }

    /// <summary>An empty picture of the given size, to draw shapes into.</summary>
    public static byte[] Blank(int width, int height) => new byte[width * height * 4];

    /// <summary>Sets a pixel to an orange of the given alpha (premultiplied, as the textures are).</summary>
    public static void SetPixel(byte[] rgba, int width, int x, int y, byte alpha)
    {
        int i = (y * width + x) * 4;
        rgba[i] = (byte)(200 * alpha / 255);
        rgba[i + 1] = (byte)(100 * alpha / 255);
        rgba[i + 2] = (byte)(50 * alpha / 255);
        rgba[i + 3] = alpha;
    }

    public static void FillRect(byte[] rgba, int width, int x, int y, int w, int h, byte alpha = 255)
    {
        for (int py = y; py < y + h; py++)
        {
            for (int px = x; px < x + w; px++)
            {
                SetPixel(rgba, width, px, py, alpha);
            }
        }
    }

    /// <summary>
    /// Opaque where the pixel's centre lies inside the circle (centre and radius in pixels), transparent where it
    /// lies inside `holeRadius` of the same centre.
    /// </summary>
    public static void FillDisc(byte[] rgba, int width, int height, Vector2 centre, float radius, float holeRadius = 0)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                if (d <= radius && d >= holeRadius)
                {
                    SetPixel(rgba, width, x, y, 255);
                }
            }
        }
    }

    /// <summary>
    /// Shoelace area with y down: positive for a ring that winds clockwise on screen (an outer boundary).
    /// </summary>
    public static float SignedArea(Vector2[] ring)
    {
        float sum = 0;
        for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
        {
            sum += ring[j].X * ring[i].Y - ring[i].X * ring[j].Y;
        }
        return sum / 2;
    }

    /// <summary>
    /// The rings' area magnitudes, smallest first, so a test need not depend on the order the rings were found in.
    /// </summary>
    public static float[] SortedAreas(IReadOnlyList<Vector2[]> rings) =>
        rings.Select(r => MathF.Abs(SignedArea(r))).Order().ToArray();
}
