using RainbowRooms.CloudTree.Protocol;
using RainbowRooms.Desktop;
using RainbowRooms.Engine.Backends.Raylib;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Setup;

// Rainbow Rooms on the desktop: read the options, open the window, run frames until it closes (or until the
// screenshot frame), then let everything go. Initialise, update, draw, unload, as the raylib examples do.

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
    var assetsRoot = Resources.FindAssetsRoot();
    var preferences = new FilePreferences(Path.Combine(dataFolder, "preferences.json"), log);
    var resources = new Resources(assetsRoot, log, Path.Combine(dataFolder, "cache"));
    resources.AddPictureDerivation(new GreyPictureDerivation());
    var settings = new GameSettings(assetsRoot, dataFolder, new DesktopDeviceSources(dataFolder))
    {
        ShowDemoScreen = !options.NoIntro,
        CloudUrl = options.CloudUrl ?? "",
        CloudSecret = string.IsNullOrEmpty(options.CloudSecretFile) ? "" : SecretFile.Read(options.CloudSecretFile),
    };
    using var backend = new RaylibBackend(options.Width, options.Height, "Rainbow Rooms", options.Fullscreen);
    using var scene = new Scene(new EngineServices(backend, resources, preferences, log, new SeededRandom()));
    if (!backend.AudioDeviceReady) log.Line("no audio device: the game plays silently");
    if (options.Demo) DemoScene.Build(scene);
    else MainScene.Build(scene, settings);

    var frame = 0;
    while (!backend.CloseRequested)
    {
        frame++;
        // Game time before this frame is the play since the first frame.
        var screenshotNow = options.ScreenshotFile != null &&
                            (options.ScreenshotAfterSeconds is { } after ? scene.Time.Time >= after : frame == options.ScreenshotFrame);
        if (screenshotNow) backend.RequestScreenshot(options.ScreenshotFile!);
        scene.RunFrame(backend.FrameSeconds);
        if (screenshotNow) break;
        // Tells a test driving the window that the game now takes input.
        if (frame == 1 && options.ScreenshotAfterSeconds is { } seconds) log.Line($"first frame shown; screenshot in {seconds} s");
    }
    log.Line("Rainbow Rooms closing");
    return 0;
}
catch (Exception e)
{
    log.Line($"fatal: {e}");
    return 1;
}
