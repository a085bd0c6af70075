using System.Runtime.InteropServices;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// A picture's mipmap levels made on the processor, to upload together with the picture: with a software renderer
/// the graphics library makes them many times slower, and the first frame uploads every picture it shows.
internal static class MipChain
{
    /// How many levels the full chain has, the picture itself included: down to 1 x 1, each level half the last
    /// (rounded down), as OpenGL sizes them.
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// Bytes the whole chain takes.
    public static int ByteCount(int width, int height)
    {
        var total = 0;
        for (int level = 0, w = width, h = height; level < LevelCount(width, height); level++, w = Half(w), h = Half(h)) total += w * h * 4;
        return total;
    }

    /// Writes every level into chain one after another, the picture's own pixels first (premultiplied RGBA, rows
    /// from the top). Each pixel of a level is the rounded mean of the 2 x 2 pixels under it (a level one pixel
    /// across or high uses its one column or row twice); an odd last row or column is left out.
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain)
    {
        pixels.CopyTo(chain);
        var from = 0;
        var to = pixels.Length;
        for (int level = 1, w = width, h = height; level < LevelCount(width, height); level++)
        {
            var source = MemoryMarshal.Cast<byte, uint>(chain.Slice(from, w * h * 4));
            int halfW = Half(w), halfH = Half(h);
            var target = MemoryMarshal.Cast<byte, uint>(chain.Slice(to, halfW * halfH * 4));
            for (var y = 0; y < halfH; y++)
            {
                var top = source.Slice(2 * y * w, w);
                var bottom = source.Slice(Math.Min(2 * y + 1, h - 1) * w, w);
                for (var x = 0; x < halfW; x++)
                {
                    int left = 2 * x, right = Math.Min(2 * x + 1, w - 1);
                    target[y * halfW + x] = Mean(top[left], top[right], bottom[left], bottom[right]);
                }
            }
            from = to;
            to += halfW * halfH * 4;
            w = halfW;
            h = halfH;
        }
    }

    private static int Half(int size) => Math.Max(1, size / 2);

    // The four pixels' channels averaged side by side: the even bytes and the odd bytes each have room to add up
    // four values in their 16-bit lanes.
    private static uint Mean(uint a, uint b, uint c, uint d)
    {
        const uint Even = 0x00FF00FF;
        var even = (a & Even) + (b & Even) + (c & Even) + (d & Even) + 0x00020002;
        var odd = ((a >> 8) & Even) + ((b >> 8) & Even) + ((c >> 8) & Even) + ((d >> 8) & Even) + 0x00020002;
        return ((even >> 2) & Even) | (((odd >> 2) & Even) << 8);
    }
}
