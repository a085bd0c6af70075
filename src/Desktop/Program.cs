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
    // Opening the window is mostly waiting on SDL and the graphics library; meanwhile a worker reads the preferences
    // and sets up the pictures, whose own worker prepares what the last start loaded before its first frame.
    var gameData = Task.Run(() =>
    {
        var preferences = new FilePreferences(Path.Combine(dataFolder, "preferences.json"), log);
        var resources = new Resources(assetsRoot, log, Path.Combine(dataFolder, "cache"));
        resources.AddPictureDerivation(new GreyPictureDerivation());
        resources.PreloadOpening(openingList);
        return (preferences, resources);
    });
    var settings = new GameSettings(assetsRoot, dataFolder, new DesktopDeviceSources(dataFolder))
    {
        ShowDemoScreen = !options.NoIntro,
        CloudUrl = options.CloudUrl ?? "",
    };
    var inputScript = options.InputScriptFile is { } scriptFile ? InputScript.Load(scriptFile) : null;
    var kioskMode = options.Kiosk || KioskSetting.IsOn(dataFolder, log);
    using var backend = new SdlBackend(options.Width, options.Height, "Rainbow Rooms", options.Fullscreen || kioskMode, log.Line,
        Path.Combine(assetsRoot, "Icon", "Icon.svg"));
    var (preferences, resources) = gameData.GetAwaiter().GetResult();
    var kiosk = kioskMode ? new KioskMode(backend, log) : null;
    log.Line($"window drawing through {backend.RendererName}");
    using var scene = new Scene(new EngineServices(backend, resources, preferences, log, new SeededRandom()));
    if (!scene.Audio.HasDevice)
    {
        log.Line("no audio device: the game plays silently");
    }

    if (options.Demo)
    {
        DemoScene.Build(scene);
    }
    else
    {
        MainScene.Build(scene, settings);
    }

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

        resources.RememberOpening(openingList);
        log.Line("first frame shown");
    }
    log.Line("Rainbow Rooms closing");
    return 0;
}
catch (Exception e)
{
    log.Line($"fatal: {e}");
    return 1;
}
