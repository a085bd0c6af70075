using System.Collections.Concurrent;
using System.Numerics;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Engine.Ui;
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

    // One loader for each screen size of the test run: pictures are decoded once, not once per test, and a test on
    // a wide screen (which rasterises at its own scale) does not make the next test decode everything again.
    private static readonly ConcurrentDictionary<(int Width, int Height), Resources> SharedResources = new();

    private readonly bool ownsDataFolder;

    public GameHarness(bool showIntro = false, string? dataFolder = null, Func<GameSettings, GameSettings>? configure = null,
        int width = 1024, int height = 576, IDeviceIdentitySources? deviceSources = null)
    {
        ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("rr-game-").FullName;
        Backend = new HeadlessBackend(width, height);
        Log = Log.Silent();
        Preferences = new FilePreferences(Path.Combine(DataFolder, "preferences.json"), Log);
        var resources = SharedResources.GetOrAdd((width, height), static _ =>
        {
            var loader = new Resources(AssetsRoot, Log.Silent(), null);
            loader.AddPictureDerivation(new GreyPictureDerivation());
            return loader;
        });
        Scene = new Scene(new EngineServices(Backend, resources, Preferences, Log, new SeededRandom(11))) { ThrowComponentErrors = true };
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

    /// Taps the middle of an interface element (a button of the HUD or the dialog).
    public void TapUi(SceneObject element) => Tap(CentreOfUi(element));

    public static Vector2 CentreOfUi(SceneObject element)
    {
        var (min, max) = element.GetComponent<UiElement>()!.ScreenRect();
        return (min + max) * 0.5f;
    }

    /// The object whose collider a press at this screen point reaches (the front-most one), or null.
    public SceneObject? FrontObjectAt(Vector2 screen)
    {
        var world = Scene.MainCamera!.ScreenToWorldPoint(new Vector3(screen, 0f));
        var hits = Scene.Physics.CastAll(new Vector2(world.X, world.Y));
        return hits.Count > 0 ? hits[0].SceneObject : null;
    }

    /// Moves the pointer from one screen point to another over some frames, pressed all the way.
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Press(from);
        MovePressed(from, to, frames);
        Release(to);
    }

    public void Press(Vector2 screen)
    {
        Backend.PressPointer(screen);
        Step();
    }

    /// Moves the held pointer in equal steps, one a frame, ending at the point.
    public void MovePressed(Vector2 from, Vector2 to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            Backend.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    public void Release(Vector2 screen)
    {
        Backend.ReleasePointer(screen);
        Step();
    }

    /// Makes the named room the current one at once, as if the child had travelled there, without the slide.
    public void GoToRoom(string name)
    {
        State.PrefsManager.instance.SetCurrentRoomName(name);
        Rooms.InstantiateAllRooms();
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
