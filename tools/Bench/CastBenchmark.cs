using System.Globalization;
using System.Numerics;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Bench;

/// <summary>
/// The cost of one tap's cast-all at a point among 200 picture-shaped colliders (more than a room, its neighbours
/// and the character hold together).
/// </summary>
static class CastBenchmark
{
    private const int Colliders = 200;
    private const int CastsPerRun = 100;

    public static void Run()
    {
        // Initialise: discs with holes (their outlines traced from the picture), spread over the room.
        using var bench = new BenchScene();
        var sprite = Sprite.Whole("ring", Ring(120), 100f);
        var random = new Random(5);
        for (int i = 0; i < Colliders; i++)
        {
            bench.AddSprite(sprite, new Vector3(random.NextSingle() * 9 - 4.5f, random.NextSingle() * 5 - 2.5f, random.Next(3)), i % 7)
                .SceneObject.AddComponent<PolygonCollider2D>();
        }

        var points = Enumerable.Range(0, CastsPerRun).Select(_ => new Vector2(random.NextSingle() * 9 - 4.5f, random.NextSingle() * 5 - 2.5f)).ToArray();

        // Update: many casts at random points.
        double hitsPerCast = points.Average(p => bench.Scene.Physics.CastAll(p).Count);
        double median = Measure.MedianMilliseconds(20, 200, () =>
        {
            foreach (var p in points)
            {
                bench.Scene.Physics.CastAll(p);
            }
        });

        // Draw
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cast-all among {Colliders} colliders: {median * 1000 / CastsPerRun:F1} us a cast (median; {hitsPerCast:F1} hits a cast)"));
    }

    private static Texture Ring(int size)
    {
        var pixels = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                if (d <= r && d >= r / 3)
                {
                    pixels[(y * size + x) * 4 + 3] = 255;
                }
            }
        }

        return new Texture("ring", size, size, pixels);
    }
}
