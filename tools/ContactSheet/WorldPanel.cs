using SkiaSharp;

namespace RainbowRooms.ContactSheet;

/// <summary>A rectangle of the sheet showing the world as an orthographic camera sees it: centred on
/// (0, <paramref name="cameraY"/>), <paramref name="orthographicSize"/> world units from the centre to the top edge.
/// Pictures are placed by their canvas centre at 100 SVG units per world unit; world y points up.</summary>
public sealed class WorldPanel(SKCanvas canvas, SKRect area, float cameraY, float orthographicSize)
{
    public const float UnitsPerWorldUnit = 100;

    /// <summary>The full reference area: 1024 x 576 units, the world origin at its centre.</summary>
    public const float RoomOrthographicSize = 2.88f;

    private float PixelsPerWorldUnit => area.Height / (2 * orthographicSize);

    public void Fill(SKColor colour)
    {
        using var paint = new SKPaint { Color = colour };
        canvas.DrawRect(area, paint);
    }

    /// <summary>Draws the picture with its canvas centre at world (x, y), clipped to the panel.</summary>
    public void Draw(Picture picture, float x, float y, SKPaint? look = null)
    {
        var scale = PixelsPerWorldUnit / UnitsPerWorldUnit;
        var centreX = area.MidX + x * PixelsPerWorldUnit;
        var centreY = area.MidY - (y - cameraY) * PixelsPerWorldUnit;
        canvas.Save();
        canvas.ClipRect(area);
        canvas.Translate(centreX - picture.Width * scale / 2, centreY - picture.Height * scale / 2);
        // The drawing's own size may differ from its viewBox (width and height attributes): fit it to the viewBox.
        var cull = picture.Drawing.CullRect;
        canvas.Scale(picture.Width * scale / cull.Width, picture.Height * scale / cull.Height);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture.Drawing, look);
        canvas.Restore();
    }
}
