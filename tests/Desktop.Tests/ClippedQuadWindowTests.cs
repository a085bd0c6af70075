using System.Numerics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Sdl;
using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// A picture cut to its clip rectangle (a star count rolling in its slot) shows only inside it, and inside it shows
/// the part of the picture that lies there, whether it is upright, mirrored or turned.
/// </summary>
public sealed class ClippedQuadWindowTests
{
    private static readonly SKColor Cream = new(0xFF, 0xF6, 0xE5);
    private static readonly SKColor Red = new(0xFF, 0, 0), Blue = new(0, 0, 0xFF);
    private static readonly PixelRect Slot = new(150, 0, 150, 200);

    public static TheoryData<string, Vector2[], (int X, int Y, string Colour)[]> Cases => new()
    {
        // 50..250 wide, red on its left half: the clip keeps 150..250, where the picture is blue.
        { "upright", [new(50, 50), new(250, 50), new(250, 150), new(50, 150)], [(100, 100, "cream"), (160, 100, "blue"), (240, 100, "blue"), (200, 170, "cream")] },
        // Mirrored: red on the right half, so what the clip keeps is red.
        { "mirrored", [new(250, 50), new(50, 50), new(50, 150), new(250, 150)], [(100, 100, "cream"), (160, 100, "red"), (240, 100, "red")] },
        // Turned a quarter: the picture's left half lies on top.
        { "turned", [new(250, 0), new(250, 200), new(50, 200), new(50, 0)], [(100, 50, "cream"), (200, 50, "red"), (200, 150, "blue")] },
        // Wholly outside its clip: nothing at all.
        { "outside", [new(0, 50), new(140, 50), new(140, 150), new(0, 150)], [(70, 100, "cream"), (145, 100, "cream")] },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void ClippedPicture_ShowsOnlyItsPartInsideTheClip(string quad, Vector2[] corners, (int X, int Y, string Colour)[] expected)
    {
        using var display = new VirtualDisplay();
        display.Require();
        var folder = Directory.CreateTempSubdirectory("rr-clip-").FullName;
        var shot = Path.Combine(folder, quad + ".png");
        using var onDisplay = new ThisProcessDisplay(display.Name!);
        try
        {
            using (var window = new SdlBackend(480, 270, "Rainbow Rooms clip", false, _ => { }))
            {
                var frame = new DrawList();
                frame.Add(new DrawCommand
                {
                    Kind = DrawKind.Quad,
                    Texture = RedLeftBlueRight(),
                    Source = new PixelRect(0, 0, 100, 100),
                    TopLeft = corners[0],
                    TopRight = corners[1],
                    BottomRight = corners[2],
                    BottomLeft = corners[3],
                    Tint = new Color4(1, 1, 1, 1),
                    Clip = Slot,
                });
                window.RequestScreenshot(shot);
                window.Present(frame);
            }

            using var bitmap = SKBitmap.Decode(shot);
            foreach (var (x, y, colour) in expected)
            {
                var want = colour switch { "red" => Red, "blue" => Blue, _ => Cream };
                var got = bitmap.GetPixel(x, y);
                Assert.True(Near(got, want), $"{quad}: pixel ({x}, {y}) is {got}, not {colour}");
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static Texture RedLeftBlueRight()
    {
        var pixels = new byte[100 * 100 * 4];
        for (var i = 0; i < 100 * 100; i++)
        {
            var left = i % 100 < 50;
            pixels[i * 4] = left ? (byte)0xFF : (byte)0;
            pixels[i * 4 + 2] = left ? (byte)0 : (byte)0xFF;
            pixels[i * 4 + 3] = 0xFF;
        }
        return new Texture("red and blue", 100, 100, pixels);
    }

    private static bool Near(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 8 && Math.Abs(a.Green - b.Green) <= 8 && Math.Abs(a.Blue - b.Blue) <= 8;
}
