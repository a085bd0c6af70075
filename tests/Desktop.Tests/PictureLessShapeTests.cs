using System.Numerics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Sdl;
using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// A shape the window draws without a picture (an interface image whose picture is missing) is blended over what is
/// beneath it, as a picture is, never pasted over it in its colour darkened by its fade.
/// </summary>
public sealed class PictureLessShapeTests
{
    [SkippableFact]
    public void HalfFadedBlackShape_DarkensTheWallsBeneathByHalf()
    {
        using var display = new VirtualDisplay();
        display.Require();
        var shot = Path.Combine(Directory.CreateTempSubdirectory("rr-shape-").FullName, "shape.png");
        using var onDisplay = new ThisProcessDisplay(display.Name!);
        try
        {
            using (var window = new SdlBackend(320, 200, "Rainbow Rooms shape", false, _ => { }))
            {
                var frame = new DrawList();
                frame.Add(new DrawCommand
                {
                    Kind = DrawKind.Quad,
                    TopLeft = new Vector2(0, 0),
                    TopRight = new Vector2(320, 0),
                    BottomRight = new Vector2(320, 200),
                    BottomLeft = new Vector2(0, 200),
                    Tint = new Color4(0, 0, 0, 0.5f),
                });
                window.RequestScreenshot(shot);
                window.Present(frame);
            }

            using var bitmap = SKBitmap.Decode(shot);
            var pixel = bitmap.GetPixel(160, 100);
            // The walls' cream (255, 246, 229) at half: about (128, 123, 115).
            Assert.InRange(pixel.Red, 120, 136);
            Assert.InRange(pixel.Green, 115, 131);
            Assert.InRange(pixel.Blue, 107, 123);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(shot)!, true);
        }
    }
}
