using SkiaSharp;

namespace RainbowRooms.ContactSheet;

/// <summary>How a picture is drawn on the sheet: as drawn, derived grey, or faded.</summary>
public static class Looks
{
    /// <summary>The not-yet-coloured look the game derives: luminance 0.299R + 0.587G + 0.114B, lightened to
    /// 0.55 + 0.45 x luminance on every channel, alpha kept, then drawn at the brightness the game draws it at (a
    /// grey room item at 0.75, a grey body part at 1).</summary>
    public static SKPaint Grey(float brightness)
    {
        const float Lift = 0.55f, Keep = 0.45f;
        float[] luminance = [.. new[] { Keep * 0.299f, Keep * 0.587f, Keep * 0.114f, 0, Lift }.Select(w => w * brightness)];
        float[] matrix = [.. luminance, .. luminance, .. luminance, 0, 0, 0, 1, 0];
        return new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(matrix) };
    }

    /// <summary>The picture at the given opacity (0..1), as the face items are shown half visible.</summary>
    public static SKPaint Faded(float opacity)
    {
        return new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Round(opacity * 255)) };
    }
}
