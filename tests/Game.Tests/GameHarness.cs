using System.Numerics;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;

namespace RainbowRooms.Game.Tests;

/// The whole game on the headless backend: the real main scene from the real assets, a preferences file in a data
/// folder of its own, the embedded cloud (or a server the test names), a seeded random source and a simulated clock
/// at 60 frames a second. A test presses, drags and steps frames or seconds, and can restart the game on the same
/// data folder.
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;
    private static readonly string AssetsRoot = Resources.FindAssetsRoot();

    // One loader for every harness of the test run: pictures are decoded once, not once per test.
    private static readonly Lazy<Resources> SharedResources = new(() =>
    {
        var resources = new Resources(AssetsRoot, Log.Silent(), null);
        resources.AddPictureDerivation(new GreyPictureDerivation());
        return resources;
    });

    private readonly bool ownsDataFolder;

    public GameHarness(bool showIntro = false, string? dataFolder = null, Func<GameSettings, GameSettings>? configure = null,
        int width = 1024, int height = 576, IDeviceIdentitySources? deviceSources = null)
    {
        ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("rr-game-").FullName;
        Backend = new HeadlessBackend(width, height);
        Log = Log.Silent();
        Preferences = new FilePreferences(Path.Combine(DataFolder, "preferences.json"), Log);
        Scene = new Scene(new EngineServices(Backend, SharedResources.Value, Preferences, Log, new SeededRandom(11))) { ThrowComponentErrors = true };
        var settings = new GameSettings(AssetsRoot, DataFolder, deviceSources ?? new FixedDeviceSources()) { ShowDemoScreen = showIntro };
        MainScene.Build(Scene, configure?.Invoke(settings) ?? settings);
        Step();
    }

    public string DataFolder { get; }
    public HeadlessBackend Backend { get; }
    public Log Log { get; }
    public FilePreferences Preferences { get; }
    public Scene Scene { get; }
    public IReadOnlyCollection<PlayedSound> Played => Backend.SilentAudio!.History;
    public RoomManager Rooms => RoomManager.instance;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Scene.RunFrame(Frame);
    }

    /// Steps whole frames until at least this much game time has passed.
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// A tap as a child makes it: press, a short pause, release at the same place.
    public void Tap(Vector2 screen)
    {
        Backend.PressPointer(screen);
        Step(3);
        Backend.ReleasePointer(screen);
        Step();
    }

    public void TapWorld(Vector3 world) => Tap(ScreenOf(world));

    /// Taps the centre of a current-room item's picture.
    public void TapItem(string name) => TapWorld(Item(name).Transform.Position);

    public SceneObject Item(string name) => Rooms.GetRoomItem(Rooms.currentRoomHolder, name) ?? throw new InvalidOperationException($"no item {name} in {Rooms.GetCurrRoomName()}");

    /// Moves the pointer from one screen point to another over some frames, pressed all the way.
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Backend.PressPointer(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Backend.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        Backend.ReleasePointer(to);
        Step();
    }

    /// Two fingers: the mouse drags while Ctrl holds the emulated second finger, mirrored about the screen centre.
    public void Pinch(Vector2 from, Vector2 to, int frames)
    {
        Backend.HoldKey(Key.LeftControl, true);
        Drag(from, to, frames);
        Backend.HoldKey(Key.LeftControl, false);
        Step();
    }

    /// Mouse wheel notches (positive away from the user), read in one frame.
    public void Wheel(float notches)
    {
        Backend.ScrollWheel(notches);
        Step();
    }

    public int CountPlayed(string clipName) => Played.Count(p => p.ClipName == clipName);

    /// Ends this game and starts it again on the same data folder, as a child closing and reopening it.
    public GameHarness Restart(bool showIntro = false)
    {
        Scene.Dispose();
        return new GameHarness(showIntro, DataFolder);
    }

    public void Dispose()
    {
        Scene.Dispose();
        if (ownsDataFolder && Directory.Exists(DataFolder)) Directory.Delete(DataFolder, true);
    }
}
