using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Bench;

/// <summary>
/// Frames per second of the headless engine with 500 sprites and 50 tweens always running: the engine's own cost
/// per frame (ticks, tweens, sorting and building the draw list), without a GPU.
/// </summary>
static class FrameBenchmark
{
    private const int Sprites = 500;
    private const int LiveTweens = 50;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 3000;
    private const float FrameSeconds = 1f / 60f;

    public static void Run()
    {
        // Initialise: sprites spread over the room at several depths and orders, a tenth of them moving.
        using var bench = new BenchScene();
        var random = new Random(3);
        var sprite = Sprite.Whole("item", Texture.Filled("item", 64, 64, Color4.White), 100f);
        var renderers = new List<SpriteRenderer>();
        for (int i = 0; i < Sprites; i++)
        {
            renderers.Add(bench.AddSprite(sprite, new Vector3(random.NextSingle() * 10 - 5, random.NextSingle() * 5 - 2.5f, random.Next(3)), random.Next(10)));
        }

        for (int i = 0; i < LiveTweens; i++)
        {
            KeepMoving(bench, renderers[i].Transform);
        }

        // Update and draw: whole frames, as the game runs them.
        for (int i = 0; i < WarmUpFrames; i++)
        {
            bench.Scene.RunFrame(FrameSeconds);
        }

        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            bench.Scene.RunFrame(FrameSeconds);
        }

        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames, {Sprites} sprites + {LiveTweens} tweens: {MeasuredFrames / seconds:F0} fps ({seconds * 1000 / MeasuredFrames:F3} ms a frame, {allocated / MeasuredFrames} bytes allocated a frame)"));
    }

    // A tween that starts the next when it ends, so 50 are always live.
    private static void KeepMoving(BenchScene bench, RainbowRooms.Engine.Core.Transform target)
    {
        var there = target.Position + new Vector3(0.5f, 0.25f, 0);
        var back = target.Position;
        void Go() => bench.Scene.Tweens.Move(target, there, 0.5f).OnComplete(Return);
        void Return() => bench.Scene.Tweens.Move(target, back, 0.5f).OnComplete(Go);
        Go();
    }
}
