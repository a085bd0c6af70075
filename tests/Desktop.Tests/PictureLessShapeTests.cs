using System.Numerics;
using System.Runtime.InteropServices;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Sdl;
using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// A shape the window draws without a picture (an interface image whose picture is missing) is blended over what is
/// beneath it, as a picture is, never pasted over it in its colour darkened by its fade.
/// </summary>
public sealed partial class PictureLessShapeTests
{
    // The window opens in this process, and SDL reads DISPLAY from the process's own environment, which .NET's
    // Environment.SetEnvironmentVariable leaves alone.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeVariable(string name, string value, int overwrite);

    [SkippableFact]
    public void HalfFadedBlackShape_DarkensTheWallsBeneathByHalf()
    {
        using var display = new VirtualDisplay();
        display.Require();
        var shot = Path.Combine(Directory.CreateTempSubdirectory("rr-shape-").FullName, "shape.png");
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        SetNativeVariable("DISPLAY", display.Name!, 1);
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
            SetNativeVariable("DISPLAY", before ?? "", 1);
            Directory.Delete(Path.GetDirectoryName(shot)!, true);
        }
    }
}
