using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Sdl;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace RainbowRooms.Bench;

/// <summary>
/// The window's figures under an Xvfb: the frame rate of the Kitchen with the character against raw SDL drawing the
/// same textures (the game's own uploads) at the same places in the same window, and tap to screen: from the SDL time
/// stamp of a click's release on a grey item to the present of the first frame that shows its coloured picture. The
/// window needs DISPLAY set before it opens, so this benchmark runs itself again as a child process on its own display.
/// </summary>
static unsafe class WindowFrameRateBenchmark
{
    private const string ChildArgument = "--window-frame-rate";
    private const string RateAnswer = "frames a second:", TapAnswer = "tap to screen ms:";
    // A second or so of frames on each side first, so the game's code has been compiled to its final form (the
    // runtime recompiles what runs often after a while) before anything counts; then many short rounds, since each
    // round's ratio moves by several hundredths with what else the machine runs.
    private const int WarmUpFrames = 600, MeasuredFrames = 150, Rounds = 41, SettleFrames = 120, Taps = 5;
    private const double Goal = 0.95;

    public static bool IsChildRun(string[] args) => args is [ChildArgument];

    public static void Run()
    {
        using var display = BenchDisplay.Start();
        if (display == null)
        {
            FigureTable.Add("window frame rate, Kitchen", ">= 0.95 of raw", "not measured", "no Xvfb", "-", false);
            return;
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(WindowFrameRateBenchmark).Assembly.Location);
        start.ArgumentList.Add(ChildArgument);
        start.Environment["DISPLAY"] = display.Name;
        using var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var lines = child.StandardOutput.ReadToEnd().Split('\n');
        child.WaitForExit();
        var rates = Numbers(lines, RateAnswer);
        if (rates is [var game, var raw, var ratio, var differing])
        {
            // A raw side that draws something else than the game says nothing of the game's speed.
            var rawSide = differing == 0 ? $"raw SDL {raw:F0} fps" : $"raw SDL {raw:F0} fps, but its frame differs in {differing:F0} pixels";
            FigureTable.Add("window frame rate under Xvfb, Kitchen with the character", ">= 0.95 of raw", $"{game:F0} fps",
                rawSide, FigureTable.Text(ratio, "F2"), ratio >= Goal && differing == 0);
        }
        else
        {
            FigureTable.Add("window frame rate, Kitchen", ">= 0.95 of raw", "not measured", "the window did not open", "-", false);
        }

        const string tapFigure = "tap to screen in the window (worst of 5 items, from the release's time stamp)";
        if (Numbers(lines, TapAnswer) is [var frames, var ms] && frames < int.MaxValue)
        {
            FigureTable.Add(tapFigure, "first frame presented (1)", $"frame {frames:F0}, {ms:F1} ms to its present", "1 frame",
                FigureTable.Text(frames, "F2"), frames <= 1);
        }
        else
        {
            FigureTable.Add(tapFigure, "first frame presented (1)", "never", "1 frame", "-", false);
        }
    }

    private static double[] Numbers(string[] lines, string prefix) =>
        (lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal)) ?? "").Replace(prefix, "").Trim()
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(a => double.TryParse(a, CultureInfo.InvariantCulture, out var n) ? n : double.NaN).Where(n => !double.IsNaN(n)).ToArray();

    /// <summary>
    /// In the child: the game's frames, then raw drawing of the game's last draw list; prints both rates. Then taps
    /// on the grey items that a tap at their centre reaches.
    /// </summary>
    public static void RunInWindow()
    {
        var data = Directory.CreateTempSubdirectory("rr-bench-window-").FullName;
        try
        {
            var log = Log.Silent();
            var assetsRoot = AssetsFolder.Find();
            using var backend = new SdlBackend((int)MainScene.ReferenceResolution.X, (int)MainScene.ReferenceResolution.Y, "Rainbow Rooms bench", false, _ => { });
            // NOTE: no wait for the screen's refresh in either loop, so both rates say how fast frames can be made.
            backend.SetVSync(false);
            using var scene = Game(backend, assetsRoot, data, log);
            MeasureFrameRate(backend, scene, data);
            var items = new List<SceneObject>();
            RoomManager.instance.ForEveryRoomItem(RoomManager.instance.currentRoomHolder, items.Add);
            var taps = items.Where(i => i.Tag == "ColorItem" && ReachedAt(scene, i)).Take(Taps).Select(i => TapToScreen(backend, scene, i)).ToList();
            if (taps.Count == 0)
            {
                return;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{TapAnswer} {taps.Max(t => t.Frames)} {taps.Max(t => t.Ms):F2}"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static Scene Game(SdlBackend backend, string assetsRoot, string data, Log log)
    {
        var resources = new Resources(assetsRoot, log, Path.Combine(data, "cache"));
        resources.AddPictureDerivation(new GreyPictureDerivation());
        var scene = new Scene(new EngineServices(backend, resources, new FilePreferences(Path.Combine(data, "preferences.json"), log), log, new SeededRandom(1)));
        MainScene.Build(scene, new GameSettings(assetsRoot, data, new BenchDeviceSources()) { ShowDemoScreen = false });
        return scene;
    }

    private static void MeasureFrameRate(SdlBackend backend, Scene scene, string data)
    {
        for (var i = 0; i < WarmUpFrames; i++)
        {
            scene.RunFrame(1f / 60f);
        }

        var commands = scene.LastFrame.Commands.ToArray();
        // NOTE: the very textures the game uploaded, not copies: two copies of one picture sample at rates that
        // differ between runs (where the software renderer happens to place them), which a second copy for the raw
        // side would count against the game.
        foreach (var c in commands)
        {
            if (c.Kind == DrawKind.Quad && c.Texture is { } t && backend.UploadedTextureOf(t) == null)
            {
                throw new InvalidOperationException($"{t.Name} was drawn but never uploaded");
            }

            if (c.Kind == DrawKind.Text && backend.UploadedLabelOf(c.Text!, c.FontSize, c.TopLeft, out _) == null)
            {
                throw new InvalidOperationException($"the label '{c.Text}' was drawn but never uploaded");
            }
        }

        for (var i = 0; i < WarmUpFrames; i++)
        {
            DrawRaw(backend, commands);
        }
        // Turn about in short rounds, so a busy moment of the machine falls on both sides; the ratio is the median of
        // each round's own ratio, so a slow stretch of the machine does not count against either side.
        var game = new List<double>();
        var raw = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            game.Add(FramesPerSecond(() => scene.RunFrame(1f / 60f)));
            raw.Add(FramesPerSecond(() => DrawRaw(backend, commands)));
        }
        var ratio = Measure.Median(game.Zip(raw, (g, r) => g / r));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{RateAnswer} {Measure.Median(game):F1} {Measure.Median(raw):F1} {ratio:F3} {PixelsDiffering(backend, scene, commands, data)}"));
    }

    // A click on the item pushed into the window's queue as the mouse's press and release: the first frame whose draw
    // list holds the item's coloured picture (1: the first presented after the release), and the milliseconds from
    // the release's time stamp to that frame's present.
    private static (int Frames, double Ms) TapToScreen(SdlBackend backend, Scene scene, SceneObject item)
    {
        var colour = scene.Resources.LoadSprite($"Rooms/{RoomManager.instance.GetCurrRoomName()}/Color/{item.Name}")!.Texture;
        var screen = scene.MainCamera!.WorldToScreenPoint(item.Transform.Position);
        // Window units, y from the top; the window here has one pixel a unit.
        var at = new Vector2(screen.X, backend.ScreenHeight - screen.Y);
        Push(backend, SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, at);
        scene.RunFrame(1f / 60f);
        var released = Push(backend, SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, at);
        var shown = (Frames: int.MaxValue, Ms: double.PositiveInfinity);
        for (var frame = 1; frame <= 30 && shown.Frames == int.MaxValue; frame++)
        {
            scene.RunFrame(1f / 60f);
            foreach (ref readonly var command in scene.LastFrame.Commands)
            {
                if (ReferenceEquals(command.Texture, colour))
                {
                    shown = (frame, (backend.LastPresentNanoseconds - released) / 1e6);
                }
            }
        }
        for (var i = 0; i < SettleFrames; i++)
        {
            scene.RunFrame(1f / 60f);
        }

        return shown;
    }

    // The item is the front-most thing a tap at its centre reaches (not hidden behind the character).
    private static bool ReachedAt(Scene scene, SceneObject item)
    {
        var hits = scene.Physics.CastAll(new Vector2(item.Transform.Position.X, item.Transform.Position.Y));
        return hits.Count > 0 && hits[0].SceneObject == item;
    }

    private static ulong Push(SdlBackend backend, SDL_EventType type, Vector2 at)
    {
        SDL_Event e = default;
        e.button.type = type;
        e.button.timestamp = SDL_GetTicksNS();
        e.button.windowID = SDL_GetWindowID(SDL_GetRenderWindow(backend.Renderer));
        e.button.which = (SDL_MouseID)1;
        e.button.button = (byte)SDL_BUTTON_LEFT;
        e.button.down = type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN;
        e.button.clicks = 1;
        e.button.x = at.X;
        e.button.y = at.Y;
        SDL_PushEvent(&e);
        return e.button.timestamp;
    }

    // The same frame drawn with SDL itself: each quad as a rectangle from its source to its corners, and each label
    // from the game's own texture of it, cut to its clip as the source and destination rectangles; both in their tint.
    private static void DrawRaw(SdlBackend backend, DrawCommand[] commands)
    {
        DrawRawUnpresented(backend, commands);
        SDL_RenderPresent(backend.Renderer);
    }

    // The pixels in which the raw side's frame differs from the game's, each read back before it is presented.
    private static long PixelsDiffering(SdlBackend backend, Scene scene, DrawCommand[] commands, string data)
    {
        var gameShot = Path.Combine(data, "game-frame.png");
        var rawShot = Path.Combine(data, "raw-frame.png");
        backend.RequestScreenshot(gameShot);
        backend.Present(scene.LastFrame);
        DrawRawUnpresented(backend, commands);
        var read = SDL_RenderReadPixels(backend.Renderer, null);
        var saved = read != null && SDL_SavePNG(read, rawShot);
        SDL_DestroySurface(read);
        SDL_RenderPresent(backend.Renderer);
        using var game = SKBitmap.Decode(gameShot);
        using var raw = saved ? SKBitmap.Decode(rawShot) : null;
        if (raw == null || raw.Width != game.Width || raw.Height != game.Height)
        {
            return (long)game.Width * game.Height;
        }

        var differing = 0L;
        for (var y = 0; y < game.Height; y++)
        {
            for (var x = 0; x < game.Width; x++)
            {
                differing += game.GetPixel(x, y) == raw.GetPixel(x, y) ? 0 : 1;
            }
        }
        return differing;
    }

    private static void DrawRawUnpresented(SdlBackend backend, DrawCommand[] commands)
    {
        var renderer = backend.Renderer;
        SDL_SetRenderDrawColor(renderer, 0xFF, 0xF6, 0xE5, 0xFF);
        SDL_RenderClear(renderer);
        foreach (var c in commands)
        {
            if (c.Kind == DrawKind.Quad && c.Texture != null)
            {
                var source = new SDL_FRect { x = c.Source.X, y = c.Source.Y, w = c.Source.Width, h = c.Source.Height };
                var dest = new SDL_FRect { x = c.TopLeft.X, y = c.TopLeft.Y, w = c.BottomRight.X - c.TopLeft.X, h = c.BottomRight.Y - c.TopLeft.Y };
                SDL_RenderTexture(renderer, Tinted(backend.UploadedTextureOf(c.Texture), c.Tint), &source, &dest);
            }
            else if (c.Kind == DrawKind.Text && backend.UploadedLabelOf(c.Text!, c.FontSize, c.TopLeft, out var place) is var label && label != null)
            {
                var source = new SDL_FRect { w = place.w, h = place.h };
                var dest = place;
                if (c.Clip is { } clip)
                {
                    var clipRect = new SDL_FRect { x = clip.X, y = clip.Y, w = clip.Width, h = clip.Height };
                    if (!SDL_GetRectIntersectionFloat(&place, &clipRect, &dest))
                    {
                        continue;
                    }

                    source = new SDL_FRect { x = dest.x - place.x, y = dest.y - place.y, w = dest.w, h = dest.h };
                }
                SDL_RenderTexture(renderer, Tinted(label, c.Tint), &source, &dest);
            }
        }
    }

    // The game's tints are straight and its pictures premultiplied, so the colour is scaled by the tint's alpha as the
    // game's own drawing does.
    private static SDL_Texture* Tinted(SDL_Texture* texture, Color4 tint)
    {
        SDL_SetTextureColorModFloat(texture, tint.R * tint.A, tint.G * tint.A, tint.B * tint.A);
        SDL_SetTextureAlphaModFloat(texture, tint.A);
        return texture;
    }

    private static double FramesPerSecond(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            frame();
        }

        return MeasuredFrames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
