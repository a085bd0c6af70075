using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// Touch in the real window. The virtual display has no touchscreen, so the game's test aid --input-script pushes
/// the finger and pen events into the window's own SDL event queue, from where they travel as a touchscreen's do.
/// Positions are window pixels of a 1280 x 720 window (the 1024 x 576 layout at 1.25).
/// </summary>
public class TouchWindowTests : IDisposable
{
    private const int AppleX = 884, AppleY = 189;

    // The character in the middle of the Kitchen, from its cook's hat to its shoes.
    private static readonly SKRectI Character = new(540, 100, 740, 570);

    // A stretch of the Kitchen's wall between the clock and the character.
    private static readonly SKRectI Wall = new(380, 110, 520, 300);

    private readonly VirtualDisplay display = new();
    private readonly DesktopProgram program = new();

    [SkippableTheory]
    [InlineData("finger")]
    [InlineData("pen")]
    public void AOneFingerOrPenTap_ColoursTheItem(string touching)
    {
        var (exit, output, shots) = Play(["0.5", "4"],
            $"after 1 {touching} down 0 {AppleX} {AppleY}",
            $"after 1.08 {touching} up 0 {AppleX} {AppleY}");

        Assert.True(exit == 0, output);
        Assert.True(ScreenPixels.Colourfulness(shots[0], AppleX, AppleY) < 8, "the apple was not grey before the tap");
        Assert.True(ScreenPixels.Colourfulness(shots[1], AppleX, AppleY) > 40, $"the tap did not colour the apple\n{output}");
    }

    [SkippableFact]
    public void TwoFingersSpreadingOverTheCharacter_OpenTheFaceZoom_AndAPinchClosesIt()
    {
        var (exit, output, shots) = Play(["0.5", "3", "7"],
            "after 1 finger down 0 620 300", "after 1 finger down 1 690 300",
            "after 1.1 finger move 0 580 300", "after 1.1 finger move 1 730 300",
            "after 1.2 finger move 0 540 300", "after 1.2 finger move 1 770 300",
            "after 1.3 finger up 0 540 300", "after 1.3 finger up 1 770 300",
            "after 4 finger down 0 440 360", "after 4 finger down 1 840 360",
            "after 4.1 finger move 0 600 360", "after 4.1 finger move 1 680 360",
            "after 4.2 finger up 0 600 360", "after 4.2 finger up 1 680 360");

        Assert.True(exit == 0, output);
        var zoomed = ScreenPixels.ShareOfLikePixels(shots[0], shots[1]);
        Assert.True(zoomed < 0.5, $"the spread did not zoom onto the face: {zoomed:P0} of the screen unchanged\n{output}");
        var closed = ScreenPixels.ShareOfLikePixels(shots[0], shots[2]);
        Assert.True(closed > 0.9, $"the pinch did not close the face zoom: {closed:P0} of the screen as before\n{output}");
    }

    [SkippableFact]
    public void AOneFingerHorizontalSwipe_ChangesTheRoom()
    {
        var (exit, output, shots) = Play(["0.5", "5"],
            "after 1 finger down 0 300 650",
            "after 1.05 finger move 0 400 650",
            "after 1.1 finger move 0 550 650",
            "after 1.15 finger move 0 700 650",
            "after 1.2 finger up 0 800 650");

        Assert.True(exit == 0, output);
        // Near the top, where the Kitchen has its cream wall tiles: the Garden's sky (#BDE1F6 fading to #EAF6FC).
        using var bitmap = SKBitmap.Decode(shots[1]);
        foreach (var x in new[] { 500, 640, 780 })
        {
            var c = bitmap.GetPixel(x, 40);
            Assert.True(Math.Abs(c.Red - 194) < 14 && Math.Abs(c.Green - 227) < 14 && Math.Abs(c.Blue - 247) < 14,
                $"pixel ({x}, 40) is {c}, not the Garden's sky\n{output}");
        }
    }

    [SkippableFact]
    public void AVerticalSwipeOnTheCharacter_ChangesItsGender()
    {
        var (exit, output, shots) = Play(["0.5", "5"],
            "after 1 finger down 0 640 470",
            "after 1.05 finger move 0 640 420",
            "after 1.1 finger move 0 640 340",
            "after 1.15 finger move 0 640 270",
            "after 1.2 finger up 0 640 250");

        Assert.True(exit == 0, output);
        var character = ScreenPixels.ShareOfLikePixels(shots[0], shots[1], Character);
        Assert.True(character < 0.7, $"the character looks the same: {character:P0} of it unchanged\n{output}");
        var wall = ScreenPixels.ShareOfLikePixels(shots[0], shots[1], Wall);
        Assert.True(wall > 0.9, $"the room moved instead: {wall:P0} of its wall unchanged\n{output}");
    }

    // Runs the game with the touch steps and screenshots after the given seconds of play; returns the screenshots.
    private (int ExitCode, string Output, string[] Shots) Play(string[] shotSeconds, params string[] steps)
    {
        display.Require();
        var script = Path.Combine(program.DataFolder, "touch.txt");
        File.WriteAllLines(script, steps);
        var args = new List<string> { "--no-intro", "--size", "1280x720", "--input-script", script };
        var shots = shotSeconds.Select((s, i) => Path.Combine(program.DataFolder, $"shot{i}.png")).ToArray();
        for (var i = 0; i < shots.Length; i++)
        {
            args.AddRange(["--screenshot-after", shotSeconds[i], shots[i]]);
        }

        var (exit, output) = program.Run(display.Name!, TimeSpan.FromSeconds(90), args.ToArray());
        if (exit == 0)
        {
            Assert.All(shots, shot => Assert.Equal((1280, 720), ScreenPixels.SizeOf(shot)));
        }

        return (exit, output, shots);
    }

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
    }
}
