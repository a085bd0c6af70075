using System.Globalization;
using System.Numerics;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Bench;

/// <summary>
/// How long tracing and simplifying a large sprite's outline takes: a polygon collider is rebuilt from its picture
/// when the sprite is loaded, so this is time a room spends before it can show.
/// </summary>
static class OutlineBenchmark
{
    private const int Size = 512;
    private const int WarmUpRuns = 20;
    private const int MeasuredRuns = 200;

    public static void Run()
    {
        // Initialise: a ring-shaped disc (a plate) with a separate blob beside it (a cherry).
        byte[] rgba = BuildPicture();
        var rect = new PixelRect(0, 0, Size, Size);

        int rings = OutlineTracer.Trace(rgba, Size, rect).Count;

        // Update: each run timed on its own.
        double median = Measure.MedianMilliseconds(WarmUpRuns, MeasuredRuns, () => OutlineTracer.Trace(rgba, Size, rect));

        // Draw: one line, the same shape as every other benchmark's.
        if (rings != 3)
        {
            Console.WriteLine($"outline 512x512: expected 3 rings, traced {rings}");
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"outline {Size}x{Size}: {median:F2} ms (median)"));
    }

    private static byte[] BuildPicture()
    {
        const float DiscRadius = 180, HoleRadius = 70, BlobRadius = 50;
        var discCentre = new Vector2(220, 256);
        var blobCentre = new Vector2(450, 90);
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                float disc = Vector2.Distance(centre, discCentre);
                bool solid = (disc <= DiscRadius && disc >= HoleRadius) || Vector2.Distance(centre, blobCentre) <= BlobRadius;
                if (solid)
                {
                    int i = (y * Size + x) * 4;
                    rgba[i] = 240;
                    rgba[i + 1] = 90;
                    rgba[i + 2] = 60;
                    rgba[i + 3] = 255;
                }
            }
        }
        return rgba;
    }
}
