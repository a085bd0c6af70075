using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RainbowRooms.Engine.Backends.Raylib;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Storage;
using RainbowRooms.Game.Setup;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Bench;

/// The window's frame rate: the Kitchen with the character in the real window under an Xvfb, against raw Raylib-cs
/// drawing the same textures (the game's own uploads) at the same places in the same window. The window needs DISPLAY
/// set before it opens, so this benchmark runs itself again as a child process on its own display.
static class WindowFrameRateBenchmark
{
    private const string ChildArgument = "--window-frame-rate";
    private const string AnswerPrefix = "frames a second:";
    private const int WarmUpFrames = 120, MeasuredFrames = 150, Rounds = 11;
    private static readonly Color Cream = new(255, 248, 231, 255);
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
        var answer = (child.StandardOutput.ReadToEnd().Split('\n').FirstOrDefault(l => l.StartsWith(AnswerPrefix, StringComparison.Ordinal)) ?? "")
            .Replace(AnswerPrefix, "").Trim().Split(' ');
        child.WaitForExit();
        var numbers = answer.Select(a => double.TryParse(a, CultureInfo.InvariantCulture, out var n) ? n : double.NaN).ToArray();
        if (numbers is not [var game, var raw, var ratio] || numbers.Any(double.IsNaN))
        {
            FigureTable.Add("window frame rate, Kitchen", ">= 0.95 of raw", "not measured", "the window did not open", "-", false);
            return;
        }
        FigureTable.Add("window frame rate under Xvfb, Kitchen with the character", ">= 0.95 of raw", $"{game:F0} fps",
            $"raw Raylib-cs {raw:F0} fps", FigureTable.Text(ratio, "F2"), ratio >= Goal);
    }

    /// In the child: the game's frames, then raw drawing of the game's last draw list; prints both rates.
    public static void RunInWindow()
    {
        var data = Directory.CreateTempSubdirectory("rr-bench-window-").FullName;
        try
        {
            SetTraceLogLevel(TraceLogLevel.Error);
            var log = Log.Silent();
            var assetsRoot = Resources.FindAssetsRoot();
            var resources = new Resources(assetsRoot, log, Path.Combine(data, "cache"));
            resources.AddPictureDerivation(new GreyPictureDerivation());
            using var backend = new RaylibBackend(1024, 576, "Rainbow Rooms bench", false);
            // NOTE: no frame cap in either loop, so both rates say how fast frames can be made.
            SetTargetFPS(0);
            using var scene = new Scene(new EngineServices(backend, resources, new FilePreferences(Path.Combine(data, "preferences.json"), log), log, new SeededRandom(1)));
            MainScene.Build(scene, new GameSettings(assetsRoot, data, new BenchDeviceSources()) { ShowDemoScreen = false });
            for (var i = 0; i < WarmUpFrames; i++) scene.RunFrame(1f / 60f);
            var commands = scene.LastFrame.Commands.ToArray();
            // NOTE: the very textures the game uploaded, not copies: two copies of one picture sample at rates that
            // differ by up to 6 % between runs (where the software renderer happens to place them), which a second
            // copy for the raw side would count against the game.
            var uploaded = new Dictionary<Texture, Texture2D>();
            foreach (var c in commands)
                if (c.Kind == DrawKind.Quad && c.Texture is { } t)
                    uploaded[t] = backend.GpuTextureOf(t) ?? throw new InvalidOperationException($"{t.Name} was drawn but never uploaded");
            for (var i = 0; i < WarmUpFrames; i++) DrawRaw(commands, uploaded);
            // Turn about in short rounds, so a busy moment of the machine falls on both sides; the ratio is the median
            // of each round's own ratio, so a slow stretch of the machine does not count against either side.
            var game = new List<double>();
            var raw = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                game.Add(FramesPerSecond(() => scene.RunFrame(1f / 60f)));
                raw.Add(FramesPerSecond(() => DrawRaw(commands, uploaded)));
            }
            var ratio = Median(game.Zip(raw, (g, r) => g / r));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{AnswerPrefix} {Median(game):F1} {Median(raw):F1} {ratio:F3}"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    // The same pictures as plain raylib textures, each quad drawn as a rectangle from its source to its corners.
    private static void DrawRaw(DrawCommand[] commands, Dictionary<Texture, Texture2D> uploaded)
    {
        BeginDrawing();
        ClearBackground(Cream);
        foreach (var c in commands)
        {
            if (c.Kind != DrawKind.Quad || c.Texture == null) continue;
            var source = new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
            var dest = new Rectangle(c.TopLeft.X, c.TopLeft.Y, c.BottomRight.X - c.TopLeft.X, c.BottomRight.Y - c.TopLeft.Y);
            var tint = new Color((byte)(c.Tint.R * 255), (byte)(c.Tint.G * 255), (byte)(c.Tint.B * 255), (byte)(c.Tint.A * 255));
            DrawTexturePro(uploaded[c.Texture], source, dest, System.Numerics.Vector2.Zero, 0f, tint);
        }
        EndDrawing();
    }

    private static double Median(IEnumerable<double> values) => values.Order().ElementAt(Rounds / 2);

    private static double FramesPerSecond(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        for (var i = 0; i < MeasuredFrames; i++) frame();
        return MeasuredFrames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
