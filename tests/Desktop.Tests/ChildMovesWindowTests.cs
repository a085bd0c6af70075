using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The moves a child makes in the real window, with the real mouse at 1280 x 720 (the reference area at 1.25, so the
/// room changes once its centre is 320 pixels off the window's centre): a drag changes one room, from wherever it
/// starts, and a click during the face zoom or the X-ray view brings back the whole, bright room.
/// </summary>
public class ChildMovesWindowTests : IDisposable
{
    // A cream wall tile of the Kitchen, right of the window: bright in the regular view, 70 % dark under the overlay.
    private static readonly (int X, int Y) Wall = (1180, 300);

    private readonly VirtualDisplay display = new();
    private readonly DesktopProgram program = new();

    [SkippableFact]
    public void ADragPastTheThresholdLiftedWithinHalfASecond_MovesOneRoomOnly()
    {
        // Over the floor in about 0.15 s, then the finger rests while the room changes, and lifts about 0.4 s after
        // it went down: quick and far enough for a swipe as well.
        var steps = new List<string> { "mousedown", "1" };
        for (var x = 250; x <= 650; x += 50)
        {
            steps.AddRange(Move(x, 650, 0.016));
        }

        steps.AddRange(["sleep", "0.25", "mouseup", "1"]);

        using var shot = Play(200, 650, steps);

        Assert.Equal("Garden", StoredRoom());
        AssertGardenSky(shot);
    }

    [SkippableTheory]
    [InlineData(117, 436)]
    [InlineData(640, 420)]
    public void ASlowDragStartingOnTheFridgeOrTheCharacter_MovesToTheNextRoom(int x, int y)
    {
        var steps = new List<string> { "mousedown", "1" };
        for (var i = 1; i <= 15; i++)
        {
            steps.AddRange(Move(x + 30 * i, y, 0.05));
        }

        steps.AddRange(["sleep", "0.1", "mouseup", "1"]);

        using var shot = Play(x, y, steps);

        Assert.Equal("Garden", StoredRoom());
        AssertGardenSky(shot);
    }

    [SkippableFact]
    public void AClickOnTheAppleInTheFaceZoom_ColoursItAndBringsBackTheBrightRoom()
    {
        // Ctrl holds a second finger mirrored about the centre: moving apart opens the face zoom. Then a held click
        // on the Apple, which the zoomed camera shows right of the face.
        var steps = new List<string> { "keydown", "ctrl", "mousedown", "1" };
        for (var i = 1; i <= 10; i++)
        {
            steps.AddRange(Move(700 + 20 * i, 360, 0.016));
        }

        steps.AddRange(["mouseup", "1", "keyup", "ctrl", "sleep", "1"]);
        steps.AddRange(HeldClick(1048, 303));

        using var shot = Play(700, 360, steps);

        var apple = shot.GetPixel(884, 190);
        Assert.True(apple.Red > 180 && apple.Green < 120 && apple.Blue < 140, $"the Apple is not coloured red: {apple}");
        AssertBright(shot, Wall);
    }

    [SkippableFact]
    public void AClickOnADarkenedChairInTheXRayView_ClosesItAndLeavesTheChairGrey()
    {
        // Two quick presses on the boy's apron open the X-ray view; the chair left of the table lies under the
        // overlay, at (924, 597) in the X-ray camera and (840, 515) in the regular one.
        var steps = new List<string> { "mousedown", "1", "sleep", "0.06", "mouseup", "1", "sleep", "0.06", "mousedown", "1", "sleep", "0.06", "mouseup", "1", "sleep", "1" };
        steps.AddRange(HeldClick(924, 597));

        using var shot = Play(640, 400, steps);

        var chair = shot.GetPixel(840, 515);
        var spread = Math.Max(chair.Red, Math.Max(chair.Green, chair.Blue)) - Math.Min(chair.Red, Math.Min(chair.Green, chair.Blue));
        Assert.True(spread < 12, $"the chair was coloured: {chair}");
        AssertBright(shot, Wall);
    }

    /// <summary>
    /// Starts the game, puts the mouse at a point of the window and runs the xdotool words in one go (so their
    /// timing holds), then returns the screenshot taken 8 s after the start.
    /// </summary>
    private SKBitmap Play(int x, int y, List<string> steps)
    {
        display.Require();
        XInput.Require();
        var xdo = new XInput(display.Name!);
        var path = Path.Combine(program.DataFolder, "shot.png");
        void Act()
        {
            var window = xdo.FindWindow("Rainbow Rooms");
            var words = new List<string> { "mousemove", "--window", window, Number(x), Number(y), "sleep", "0.3" };
            foreach (var word in steps)
            {
                words.Add(word == WindowWord ? window : word);
            }

            xdo.Run(words.ToArray());
        }
        var (exit, output) = program.Run(display.Name!, TimeSpan.FromSeconds(90), ("first frame shown", Act),
            "--no-intro", "--size", "1280x720", "--screenshot-after", "8", path);
        Assert.True(exit == 0, output);
        var bitmap = SKBitmap.Decode(path);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        return bitmap;
    }

    // Stands for the window's id in the steps, which are written before the window is found.
    private const string WindowWord = "{window}";

    private static IEnumerable<string> Move(int x, int y, double pause) =>
        ["mousemove", "--window", WindowWord, Number(x), Number(y), "sleep", pause.ToString(CultureInfo.InvariantCulture)];

    // Held for 0.15 s, as a child's tap is, and long enough for a window that reads the mouse once a frame.
    private static IEnumerable<string> HeldClick(int x, int y) =>
        [.. Move(x, y, 0.1), "mousedown", "1", "sleep", "0.15", "mouseup", "1"];

    /// <summary>
    /// The current room as the game stored it: the preferences file with its journal of later changes read over it.
    /// </summary>
    private string StoredRoom()
    {
        var file = Path.Combine(program.DataFolder, "preferences.json");
        string? room = null;
        var texts = new List<string> { File.ReadAllText(file) };
        if (File.Exists(file + ".journal"))
        {
            texts.AddRange(File.ReadAllLines(file + ".journal"));
        }

        foreach (var text in texts)
        {
            if (string.IsNullOrWhiteSpace(text))
            {
                continue;
            }

            using var json = JsonDocument.Parse(text);
            if (json.RootElement.TryGetProperty("ROOM_NAME", out var name))
            {
                room = name.GetString();
            }
        }
        return room ?? "";
    }

    // Near the top, between the buttons and the star bar: the Garden's sky (#BDE1F6 fading down to #EAF6FC), where
    // the Kitchen shows its cream wall tiles and the Farm its own sky.
    private static void AssertGardenSky(SKBitmap bitmap)
    {
        foreach (var x in new[] { 500, 640, 780 })
        {
            var c = bitmap.GetPixel(x, 40);
            Assert.True(Math.Abs(c.Red - 194) < 14 && Math.Abs(c.Green - 227) < 14 && Math.Abs(c.Blue - 247) < 14,
                $"pixel ({x}, 40) is {c}, not the Garden's sky");
        }
    }

    private static void AssertBright(SKBitmap bitmap, (int X, int Y) at)
    {
        var c = bitmap.GetPixel(at.X, at.Y);
        Assert.True(c.Red + c.Green + c.Blue > 600, $"pixel {at} is {c}: the room is still darkened");
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
