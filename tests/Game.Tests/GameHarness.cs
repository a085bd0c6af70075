using System.Collections.Concurrent;
using System.Numerics;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests;

/// <summary>
/// The whole game on the headless backend: the real main scene from the real assets, a preferences file in a data
/// folder of its own, the embedded cloud (or a server the test names), a seeded random source and a simulated clock
/// at 60 frames a second. A test presses, drags and steps frames or seconds, and can restart the game on the same
/// data folder.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;
    private static readonly string AssetsRoot = AssetsFolder.Find();

    // One loader for each screen size of the test run: pictures are decoded once, not once per test, and a test on
    // a wide screen (which rasterises at its own scale) does not make the next test decode everything again.
    private static readonly ConcurrentDictionary<(int Width, int Height), Resources> SharedResources = new();

    private readonly bool ownsDataFolder;
    private readonly GameOptions options;

    public GameHarness(GameOptions? options = null)
    {
        this.options = options ??= new GameOptions();
        ownsDataFolder = options.DataFolder == null;
        DataFolder = options.DataFolder ?? Directory.CreateTempSubdirectory("rr-game-").FullName;
        Backend = new HeadlessBackend(options.Width, options.Height);
        Log = Log.Silent();
        Preferences = new FilePreferences(Path.Combine(DataFolder, "preferences.json"), Log);
        var resources = options.AssetsRoot == null
            ? SharedResources.GetOrAdd((options.Width, options.Height), static _ => Loader(AssetsRoot, Log.Silent()))
            : Loader(options.AssetsRoot, Log);
        Scene = new Scene(new EngineServices(Backend, resources, Preferences, Log, new SeededRandom(options.Seed))) { ThrowComponentErrors = true };
        var settings = new GameSettings(options.AssetsRoot ?? AssetsRoot, DataFolder, options.DeviceSources ?? new FixedDeviceSources())
        {
            ShowDemoScreen = options.ShowIntro,
        };
        MainScene.Build(Scene, options.Configure?.Invoke(settings) ?? settings);
        Step();
    }

    public string DataFolder { get; }
    public HeadlessBackend Backend { get; }
    public Log Log { get; }
    public FilePreferences Preferences { get; }
    public Scene Scene { get; }
    public IReadOnlyCollection<PlayedSound> Played => Backend.SilentAudio!.History;
    public RoomManager Rooms => RoomManager.instance;

    /// <summary>
    /// What the star bar's counter shows once at rest; null while it rolls from one count to the next.
    /// </summary>
    public string? StarBarText => Game.Presentation.UIManager.instance.GetStarText() is { } counter && !Scene.Tweens.IsTweening(counter.Transform)
        ? counter.GetComponent<Label>()?.Text
        : null;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.RunFrame(Frame);
        }
    }

    /// <summary>Steps whole frames until at least this much game time has passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A tap as a child makes it: press, a short pause, release at the same place.</summary>
    public void Tap(Vector2 screen)
    {
        Backend.PressPointer(screen);
        Step(3);
        Backend.ReleasePointer(screen);
        Step();
    }

    public void TapWorld(Vector3 world) => Tap(ScreenOf(world));

    /// <summary>
    /// Steps frames until the condition holds, for answers that come from other threads (the cloud); false when it
    /// still does not hold after realSeconds of real time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double realSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Taps the centre of a current-room item's picture.</summary>
    public void TapItem(string name) => TapWorld(Item(name).Transform.Position);

    public SceneObject Item(string name) => Rooms.GetRoomItem(Rooms.currentRoomHolder, name) ?? throw new InvalidOperationException($"no item {name} in {Rooms.GetCurrRoomName()}");

    /// <summary>Taps the middle of an interface element (a button of the HUD or the dialog).</summary>
    public void TapUi(SceneObject element) => Tap(CentreOfUi(element));

    public static Vector2 CentreOfUi(SceneObject element)
    {
        var (min, max) = element.GetComponent<UiElement>()!.ScreenRect();
        return (min + max) * 0.5f;
    }

    /// <summary>The object whose collider a press at this screen point reaches (the front-most one), or null.</summary>
    public SceneObject? FrontObjectAt(Vector2 screen)
    {
        var world = Scene.MainCamera!.ScreenToWorldPoint(new Vector3(screen, 0f));
        var hits = Scene.Physics.CastAll(new Vector2(world.X, world.Y));
        return hits.Count > 0 ? hits[0].SceneObject : null;
    }

    /// <summary>Moves the pointer from one screen point to another over some frames, pressed all the way.</summary>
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

    /// <summary>Moves the held pointer in equal steps, one a frame, ending at the point.</summary>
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

    /// <summary>
    /// Two fingers: the mouse drags while Ctrl holds the emulated second finger, mirrored about the screen centre.
    /// </summary>
    public void Pinch(Vector2 from, Vector2 to, int frames)
    {
        Backend.HoldKey(Key.LeftControl, true);
        Drag(from, to, frames);
        Backend.HoldKey(Key.LeftControl, false);
        Step();
    }

    /// <summary>Mouse wheel notches (positive away from the user), read in one frame.</summary>
    public void Wheel(float notches)
    {
        Backend.ScrollWheel(notches);
        Step();
    }

    public int CountPlayed(string clipName) => Played.Count(p => p.ClipName == clipName);

    /// <summary>The select clicks played so far, oldest first.</summary>
    public List<string> SelectClicksPlayed() =>
        Played.Select(p => p.ClipName).Where(n => n.StartsWith("Select", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Stores a star count as an earlier run left it, after the start-up's own default write (queued when the star bar
    /// first reads the count) has landed.
    /// </summary>
    public void StoreStars(int stars)
    {
        Step();
        Preferences.SetInt("STARS", stars);
    }

    /// <summary>
    /// Makes the named room the current one and fills the holders around it, as the end of a room change does.
    /// </summary>
    public void GoToRoom(string name)
    {
        PrefsManager.instance.SetCurrentRoomName(name);
        Rooms.InstantiateAllRooms();
        Step();
    }

    /// <summary>
    /// Swaps the catalogue for a small one, each room holding only the named items of the real room of that name,
    /// and fills the holders again around the stored room.
    /// </summary>
    public void UseRooms(params (string Room, string[] Items)[] rooms)
    {
        var list = new RoomList();
        foreach (var (room, items) in rooms)
        {
            var layout = LayoutFile.Read<RoomLayout>(Path.Combine(AssetsRoot, GeneralData.ROOMS_PATH, room, "room.json"), Log)
                         ?? throw new InvalidOperationException($"no layout for {room}");
            var kept = layout.Items!.Where(i => items.Contains(i.Name)).ToList();
            if (kept.Count != items.Length)
            {
                throw new InvalidOperationException($"{room} lacks some of {string.Join(", ", items)}");
            }

            list.Add(RoomTemplates.Build(room, layout with { Items = kept }, Scene.Resources, Log));
        }
        Rooms.roomsList = list;
        Rooms.InstantiateAllRooms();
        Step();
    }

    /// <summary>
    /// Ends this game and starts it again on the same data folder and settings, as a child closing and reopening it
    /// (with other device identity sources when given).
    /// </summary>
    public GameHarness Restart(bool showIntro = false, IDeviceIdentitySources? deviceSources = null)
    {
        Scene.Dispose();
        // The window size and the seed start afresh; the folders, the settings and the device stay.
        return new GameHarness(new GameOptions
        {
            ShowIntro = showIntro,
            DataFolder = DataFolder,
            Configure = options.Configure,
            DeviceSources = deviceSources ?? options.DeviceSources,
            AssetsRoot = options.AssetsRoot,
        });
    }

    private static Resources Loader(string root, Log log)
    {
        var loader = new Resources(root, log, null);
        loader.AddPictureDerivation(new GreyPictureDerivation());
        return loader;
    }

    public void Dispose()
    {
        Scene.Dispose();
        if (ownsDataFolder && Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, true);
        }
    }
}
