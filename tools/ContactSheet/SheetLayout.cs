using SkiaSharp;

namespace RainbowRooms.ContactSheet;

/// <summary>One labelled picture cell of the sheet; it draws itself into the rectangle it is given.</summary>
public sealed record Cell(string Label, float Width, float Height, Action<SKCanvas, SKRect> Draw);

/// <summary>Places cells left to right in rows of a fixed width, a new row when one is full or asked for, then
/// paints them all into one image. Labels are written in <paramref name="labelFace"/>, or left out when it is null;
/// a cell narrower than its label gets the label's width.</summary>
public sealed class SheetLayout(float width, SKTypeface? labelFace) : IDisposable
{
    public const float Gap = 20;
    public const float LabelHeight = 26;

    private readonly List<List<Cell>> rows = [[]];
    private readonly SKFont? font = labelFace is null ? null : new SKFont(labelFace, 18);

    public void Add(Cell cell)
    {
        var row = rows[^1];
        var used = row.Sum(c => SlotWidth(c) + Gap) + Gap;
        if (row.Count > 0 && used + SlotWidth(cell) > width) NewRow();
        rows[^1].Add(cell);
    }

    private float SlotWidth(Cell cell) => Math.Max(cell.Width, font is null ? 0 : font.MeasureText(cell.Label) + 8);

    public void NewRow()
    {
        if (rows[^1].Count > 0) rows.Add([]);
    }

    public SKImage Paint(SKColor background)
    {
        var filled = rows.Where(row => row.Count > 0).ToList();
        var height = Gap + filled.Sum(row => LabelHeight + row.Max(c => c.Height) + Gap);
        using var surface = SKSurface.Create(new SKImageInfo((int)Math.Ceiling(width), (int)Math.Ceiling(height)));
        var canvas = surface.Canvas;
        canvas.Clear(background);
        using var ink = new SKPaint { Color = new SKColor(0x3A, 0x2E, 0x39), IsAntialias = true };
        var y = Gap;
        foreach (var row in filled)
        {
            var x = Gap;
            foreach (var cell in row)
            {
                if (font is not null) canvas.DrawText(cell.Label, x, y + LabelHeight - 8, SKTextAlign.Left, font, ink);
                cell.Draw(canvas, SKRect.Create(x, y + LabelHeight, cell.Width, cell.Height));
                x += SlotWidth(cell) + Gap;
            }
            y += LabelHeight + row.Max(c => c.Height) + Gap;
        }
        return surface.Snapshot();
    }

    public void Dispose() => font?.Dispose();
}
