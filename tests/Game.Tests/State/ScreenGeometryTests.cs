using System.Numerics;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.State;

/// <summary>The letterboxed reference area and its side bands on screens of several shapes.</summary>
public class ScreenGeometryTests
{
    [Theory]
    // 2.5 rounds to 2 and 3.5 to 4: halves go to the even neighbour.
    [InlineData(3, 5, 1, 2, 2, 5, 0, 0)]
    [InlineData(4, 7, 1, 2, 4, 7, 0, 0)]
    // A wide phone against a 4:3 reference: s = 1.40625.
    [InlineData(2340, 1080, 1024, 768, 1440, 1080, 450, 0)]
    [InlineData(1024, 768, 1024, 768, 1024, 768, 0, 0)]
    [InlineData(2048, 1152, 1024, 576, 2048, 1152, 0, 0)]
    // A leftover of 901 pixels gives bands of 450, the odd pixel dropped.
    [InlineData(1925, 576, 1024, 576, 1024, 576, 450, 0)]
    [InlineData(1024, 700, 1024, 576, 1024, 576, 0, 62)]
    public void TheReferenceArea_FitsTheScreen_AndTheBandsShareTheRest(int width, int height, float refWidth, float refHeight,
        int areaWidth, int areaHeight, float sideWidth, float sideHeight)
    {
        using var game = new GameHarness();
        game.Backend.ScreenWidth = width;
        game.Backend.ScreenHeight = height;
        game.Scene.MainCamera!.ReferenceResolution = new Vector2(refWidth, refHeight);

        Assert.Equal(areaWidth, GeneralData.GetRealScreenPixels(false));
        Assert.Equal(areaHeight, GeneralData.GetRealScreenPixels(true));
        Assert.Equal(sideWidth, GeneralData.GetSideWidth());
        Assert.Equal(sideHeight, GeneralData.GetSideHeight());
    }
}
