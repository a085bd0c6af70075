/*
 * Checks how the camera maps between window pixels and the world, and how ScreenArea.Fit places
 * the reference area in a window. The area keeps the reference aspect ratio, is centred, and
 * leaves bands on the sides where the window is too wide or too tall. OrthographicSize is half the
 * world height of that area, not of the whole window, so ViewSize grows with the bands. Screen y
 * runs upwards from the lower edge, and screen z is the distance in front of the camera.
 */
using System.Numerics;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Tests.Rendering;

/// <summary>
/// The camera's reference area at every window size, the view it shows and the round trip between screen and world.
/// </summary>
public class CameraTests
{
    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1280, 720)]
    [InlineData(2340, 1080)]
    [InlineData(901, 577)]
    [InlineData(1000, 1000)]
    public void ReferenceArea_ShowsTheSameWorldRectangleAtEveryWindowSize(int width, int height)
    {
        using var t = new TestScene(width, height);
        var area = t.Camera.ReferenceArea;
        // A depth of 10 lands on world z = 0, because the camera stands at z = -10.
        var lowerLeft = t.Camera.ScreenToWorldPoint(new Vector3(area.X, area.Y, 10));
        var upperRight = t.Camera.ScreenToWorldPoint(new Vector3(area.X + area.Width, area.Y + area.Height, 10));
        // One decimal is enough, as the area is rounded to whole pixels at odd sizes such as 901 x
        // 577.
        Assert.Equal(-5.12f, lowerLeft.X, 1);
        Assert.Equal(-2.88f, lowerLeft.Y, 1);
        Assert.Equal(5.12f, upperRight.X, 1);
        Assert.Equal(2.88f, upperRight.Y, 1);
        Assert.Equal(0f, lowerLeft.Z, 4);
    }

    /// <summary>
    /// At 1280 x 800 the 16:9 area is 1280 x 720 and shows 10.24 x 5.76, so the full height shows
    /// 5.76 * 800 / 720 = 6.4. At 2560 x 1080 the bands are at the sides, and the width becomes
    /// 5.76 * 2560 / 1080 = 13.6533.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 2.88f, 10.24f, 6.4f)]
    [InlineData(1024, 768, 2.88f, 10.24f, 7.68f)]
    [InlineData(800, 1280, 2.88f, 10.24f, 16.384f)]
    [InlineData(2560, 1080, 2.88f, 13.6533f, 5.76f)]
    [InlineData(1024, 768, 1.72f, 6.1156f, 4.5867f)]
    public void ViewSize_IsTheWorldTheWholeWindowShows_BandsIncluded(int width, int height, float size, float worldWidth, float worldHeight)
    {
        using var t = new TestScene(width, height);
        t.Camera.OrthographicSize = size;
        var lowerLeft = t.Camera.ScreenToWorldPoint(Vector3.Zero);
        var upperRight = t.Camera.ScreenToWorldPoint(new Vector3(width, height, 0));

        Assert.Equal(worldWidth, t.Camera.ViewSize.X, 3);
        Assert.Equal(worldHeight, t.Camera.ViewSize.Y, 3);
        Assert.Equal(upperRight.X - lowerLeft.X, t.Camera.ViewSize.X, 3);
        Assert.Equal(upperRight.Y - lowerLeft.Y, t.Camera.ViewSize.Y, 3);
        Assert.Equal(t.Camera.ViewSize, t.Camera.ViewSizeAt(size));
    }

    [Theory]
    [InlineData(901, 577, 1.25f, -2.5f, 42.15f)]
    [InlineData(2340, 1080, -4.9f, 2.7f, -1.31f)]
    [InlineData(1024, 576, 0f, 0f, 0f)]
    public void WorldToScreenAndBack_RoundTrips(int width, int height, float x, float y, float z)
    {
        using var t = new TestScene(width, height);
        // The camera is moved off centre and zoomed so that a mapping that ignores its position or
        // size cannot pass.
        t.Camera.Transform.Position = new Vector3(0.3f, 1.1f, TestScene.CameraZ);
        t.Camera.OrthographicSize = 1.72f;
        var world = new Vector3(x, y, z);
        var screen = t.Camera.WorldToScreenPoint(world);
        Assert.Equal(z + 10f, screen.Z, 4);
        var back = t.Camera.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
    }

    /// <summary>
    /// The smaller of the two scales wins. For 2340 x 1080 and 1024 x 768 it is 1080 / 768, giving
    /// 1440 x 1080 and bands of (2340 - 1440) / 2 = 450. At 1925 wide the spare 901 pixels halve to
    /// 450.5, which is cut to 450.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 1024, 768, 1440, 1080, 450, 0)]
    [InlineData(1024, 576, 1024, 576, 1024, 576, 0, 0)]
    [InlineData(1925, 576, 1024, 576, 1024, 576, 450, 0)]
    [InlineData(1280, 1024, 1024, 576, 1280, 720, 0, 152)]
    public void ReferenceArea_FitsCentredWithIntegerBands(int w, int h, int rx, int ry, int areaW, int areaH, int bandX, int bandY)
    {
        var area = ScreenArea.Fit(w, h, new Vector2(rx, ry));
        Assert.Equal((areaW, areaH, bandX, bandY), (area.Width, area.Height, area.X, area.Y));
    }

    [Fact]
    public void WithoutReferenceResolution_TheWorldHeightFitsTheWindow()
    {
        using var t = new TestScene(800, 600);
        // With no reference there are no bands, so the top edge of the window itself is at the
        // orthographic size, 2.88.
        t.Camera.ReferenceResolution = null;
        var top = t.Camera.ScreenToWorldPoint(new Vector3(400, 600, 0));
        Assert.Equal(2.88f, top.Y, 3);
    }
}
