using System.Diagnostics;
using RainbowRooms.Desktop;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Sdl;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;

// Rainbow Rooms on the desktop: read the options, open the window, run frames until it closes (or until the
// screenshot frame, or in kiosk mode until a grown-up holds Ctrl+Alt+Q), then let everything go: the scene first
// (the cloud closes, the sounds stop), then the window.

var (options, error) = DesktopOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(error);
    return error == DesktopOptions.Usage ? 0 : 2;
}

var dataFolder = DataFolder.Resolve(options.DataFolder);
var log = new Log(new StandardErrorLogSink(), new FileLogSink(Path.Combine(dataFolder, "logs", "game.log")));
try
{
    log.Line($"Rainbow Rooms starting, data in {dataFolder}");
    var assetsRoot = AssetsFolder.Find();
    var openingList = Path.Combine(dataFolder, "cache", "opening.txt");
    var started = Stopwatch.GetTimestamp();
    // Opening the window is mostly waiting on SDL and the graphics library; meanwhile workers set up the pictures,
    // whose own worker prepares what the last start loaded before its first frame, and read the preferences.
    var loading = Task.Run(() =>
    {
        var resources = new Resources(assetsRoot, log, Path.Combine(dataFolder, "cache"));
        resources.AddPictureDerivation(new GreyPictureDerivation());
        resources.PreloadOpening(openingList);
        return resources;
    });
    var reading = Task.Run(() => new FilePreferences(Path.Combine(dataFolder, "preferences.json"), log));
    var deviceSources = new DesktopDeviceSources(dataFolder);
    deviceSources.ReadAhead();
    var settings = new GameSettings(assetsRoot, dataFolder, deviceSources)
    {
        ShowDemoScreen = !options.NoIntro,
        CloudUrl = options.CloudUrl ?? "",
    };
    var inputScript = options.InputScriptFile is { } scriptFile ? InputScript.Load(scriptFile) : null;
    var kioskMode = options.Kiosk || KioskSetting.IsOn(dataFolder, log);
    // The scene is built on a worker too: it needs the window's size in pixels, which the window knows before the
    // graphics library starts, and nothing else of the window before its first frame. The main thread takes the
    // scene over once both are ready, and from then on it is the only one to touch it.
    var window = new OpeningWindow();
    var sceneBuilt = 0.0;
    var building = Task.Run(() =>
    {
        var scene = new Scene(new EngineServices(window, loading.GetAwaiter().GetResult(), reading.GetAwaiter().GetResult(), log, new SeededRandom()));
        if (options.Demo)
        {
            DemoScene.Build(scene);
        }
        else
        {
            MainScene.Build(scene, settings);
        }

        sceneBuilt = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return scene;
    });
    using var backend = new SdlBackend(options.Width, options.Height, "Rainbow Rooms", options.Fullscreen || kioskMode, log.Line,
        Path.Combine(assetsRoot, "Icon", "Icon.svg"), window.SizeKnown, fitDisplay: !options.SizeGiven);
    window.Open(backend);
    var windowOpened = Stopwatch.GetElapsedTime(started).TotalSeconds;
    var kiosk = kioskMode ? new KioskMode(backend, log) : null;
    log.Line($"window drawing through {backend.RendererName}");
    using var scene = building.GetAwaiter().GetResult();

    var frame = 0;
    var timedShots = new Queue<(float Seconds, string File)>(options.ScreenshotsAfter);
    while (!backend.CloseRequested)
    {
        frame++;
        var screenshotNow = options.ScreenshotFile != null && frame == options.ScreenshotFrame;
        if (screenshotNow)
        {
            backend.RequestScreenshot(options.ScreenshotFile!);
        }

        var timedShotNow = timedShots.Count > 0 && scene.Time.Time >= timedShots.Peek().Seconds;
        if (timedShotNow)
        {
            backend.RequestScreenshot(timedShots.Dequeue().File);
        }

        inputScript?.PushDue(scene.Time.Time, backend);
        scene.RunFrame(backend.FrameSeconds);
        if (kiosk?.GrownUpLeaves(scene.Input) == true)
        {
            break;
        }

        if (screenshotNow || (timedShotNow && timedShots.Count == 0))
        {
            break;
        }
        // The first frame is the slow one (pictures go to the GPU); from here on the window answers input.
        if (frame != 1)
        {
            continue;
        }

        scene.Resources.RememberOpening(openingList);
        log.Line("first frame shown");
        window.OpenSound();
        if (!scene.Audio.HasDevice)
        {
            log.Line("no audio device: the game plays silently");
        }

        log.Line($"start-up: window open at {windowOpened:F3} s, scene built at {sceneBuilt:F3} s, " +
                 $"first frame at {Stopwatch.GetElapsedTime(started).TotalSeconds:F3} s");
    }
    log.Line("Rainbow Rooms closing");
    return 0;
}
catch (Exception e)
{
    log.Line($"fatal: {e}");
    return 1;
}
