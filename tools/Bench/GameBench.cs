using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;
using RainbowRooms.Game.State;

namespace RainbowRooms.Bench;

/// <summary>
/// The whole game on the headless backend, as the game benchmarks measure it: the real main scene from the real
/// assets, a data folder of its own, the embedded cloud, a fixed device identity and 60 simulated frames a second.
/// Each instance has its own picture loader, so its first visit to a room finds no picture decoded yet; with a cache
/// folder, rasterised pictures are kept there as the desktop game keeps them, so a later instance finds them warm.
/// </summary>
sealed class GameBench : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string dataFolder = Directory.CreateTempSubdirectory("rr-bench-game-").FullName;

    public GameBench(string? pictureCache = null)
    {
        var assetsRoot = AssetsFolder.Find();
        var log = Log.Silent();
        Backend = new HeadlessBackend((int)MainScene.ReferenceResolution.X, (int)MainScene.ReferenceResolution.Y);
        var resources = new Resources(assetsRoot, log, pictureCache);
        resources.AddPictureDerivation(new GreyPictureDerivation());
        Scene = new Scene(new EngineServices(Backend, resources, new FilePreferences(Path.Combine(dataFolder, "preferences.json"), log), log, new SeededRandom(11)));
        MainScene.Build(Scene, new GameSettings(assetsRoot, dataFolder, new BenchDeviceSources()) { ShowDemoScreen = false });
        Step();
    }

    public HeadlessBackend Backend { get; }
    public Scene Scene { get; }
    public RoomManager Rooms => RoomManager.instance;
    public IReadOnlyList<string> RoomNames => Enumerable.Range(0, Rooms.roomsList.Count).Select(Rooms.GetRoomNameByNum).ToList();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.RunFrame(Frame);
        }
    }

    /// <summary>
    /// Makes the named room the current one and fills the holders around it, then lets the dark overlay settle.
    /// </summary>
    public void GoToRoom(string name)
    {
        PrefsManager.instance.SetCurrentRoomName(name);
        Rooms.InstantiateAllRooms();
        Step(90);
    }

    public List<SceneObject> CurrentItems()
    {
        var items = new List<SceneObject>();
        Rooms.ForEveryRoomItem(Rooms.currentRoomHolder, items.Add);
        return items;
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Moves each of these objects a little way and back, starting the next tween as each ends, so this many tweens
    /// are always live.
    /// </summary>
    public void KeepMoving(IEnumerable<SceneObject> objects)
    {
        foreach (var obj in objects)
        {
            var target = obj.Transform;
            var back = target.Position;
            var there = back + new Vector3(0.05f, 0.03f, 0);
            void Go() => Scene.Tweens.Move(target, there, 0.5f).OnComplete(Return);
            void Return() => Scene.Tweens.Move(target, back, 0.5f).OnComplete(Go);
            Go();
        }
    }

    public void Dispose()
    {
        Scene.Dispose();
        Directory.Delete(dataFolder, true);
    }
}
