/*
 * Builds the smallest scene the benchmarks can measure, with a camera placed and scaled as the
 * game's constants say. Benchmarks fill it through AddSprite and work on Scene directly. The
 * instance owns both the scene and a temporary folder, so it must be disposed.
 */
using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Game.Setup;

namespace RainbowRooms.Bench;

/// <summary>
/// A headless scene with the game's camera, as the benchmarks measure it: no window, silent audio, in-memory
/// preferences, no assets.
/// </summary>
sealed class BenchScene : IDisposable
{
    /// <summary>
    /// Resources needs a root folder; an empty one keeps asset loading out of the figures.
    /// </summary>
    private readonly string emptyAssets = Directory.CreateTempSubdirectory("rr-bench-").FullName;

    public BenchScene()
    {
        var log = Log.Silent();
        // The fixed seed gives each run the same random sequence.
        Scene = new Scene(new EngineServices(new HeadlessBackend(1280, 720), new Resources(emptyAssets, log, null), new MemoryPreferences(), log, new SeededRandom(1)));
        var camera = Scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, SceneDepths.Camera);
        camera.AddComponent<Camera>().ReferenceResolution = MainScene.ReferenceResolution;
    }

    public Scene Scene { get; }

    /// <summary>
    /// Returns the renderer, whose SceneObject lets the caller add further components such as
    /// colliders.
    /// </summary>
    public SpriteRenderer AddSprite(Sprite sprite, Vector3 at, int order)
    {
        var obj = Scene.CreateObject("sprite");
        obj.Transform.Position = at;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    public void Dispose()
    {
        // The scene goes first, while the folder its resources point to still exists.
        Scene.Dispose();
        Directory.Delete(emptyAssets, true);
    }
}
