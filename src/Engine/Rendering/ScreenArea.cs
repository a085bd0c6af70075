using System.Numerics;

namespace RainbowRooms.Engine.Rendering;

/// <summary>A rectangle of the screen in pixels, origin at the bottom-left: the reference area and its bands.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The largest rectangle with the reference aspect that fits the screen, centred. The fitting scale is computed in
    /// single precision and the sizes rounded half to even, as the game's geometry helpers do, so both agree.
    /// </summary>
    public static ScreenArea Fit(int screenWidth, int screenHeight, Vector2? reference)
    {
        if (reference is not { } r || r.X <= 0 || r.Y <= 0)
        {
            return new ScreenArea(0, 0, screenWidth, screenHeight);
        }

        var s = MathF.Min(screenWidth / r.X, screenHeight / r.Y);
        var w = (int)MathF.Round(s * r.X, MidpointRounding.ToEven);
        var h = (int)MathF.Round(s * r.Y, MidpointRounding.ToEven);
        return new ScreenArea((screenWidth - w) / 2, (screenHeight - h) / 2, w, h);
    }
}
