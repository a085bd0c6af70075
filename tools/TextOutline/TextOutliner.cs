using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace RainbowRooms.TextOutline;

/// <summary>The outline of a text: SVG path data (one entry for the whole text, or one per drawn glyph), the bounds
/// of all of it and the family of the face that drew it.</summary>
public sealed record Outline(IReadOnlyList<string> PathData, SKRect Bounds, string Family);

public static partial class TextOutliner
{
    [GeneratedRegex(@"-?\d+(\.\d+)?(e-?\d+)?")]
    private static partial Regex Number();

    /// <summary>The outline of the request's text, or null when the font file has no such face.</summary>
    public static Outline? Outline(OutlineRequest request)
    {
        using var typeface = SKTypeface.FromFile(request.FontFile, request.Face);
        if (typeface is null) return null;
        using var font = new SKFont(typeface, request.Size);
        var glyphPaths = GlyphPaths(font, request.Text);
        var bounds = glyphPaths.Aggregate(SKRect.Empty, (all, path) => all.IsEmpty ? path.Bounds : SKRect.Union(all, path.Bounds));
        if (request.Center)
        {
            // Centring on the drawn bounds, not the advance, so a picture can place the word by its middle.
            var toCentre = SKMatrix.CreateTranslation(-bounds.MidX, -bounds.MidY);
            foreach (var path in glyphPaths) path.Transform(toCentre);
            bounds.Offset(-bounds.MidX, -bounds.MidY);
        }
        var glyphData = glyphPaths.Select(path => Rounded(path.ToSvgPathData())).ToList();
        foreach (var path in glyphPaths) path.Dispose();
        // Path data may hold many subpaths, so the whole text is simply the glyphs' data one after the other.
        IReadOnlyList<string> pathData = request.Glyphs ? glyphData : [string.Join(" ", glyphData)];
        return new Outline(pathData, bounds, typeface.FamilyName);
    }

    /// <summary>One path per glyph that draws something (spaces draw nothing), placed where the text puts it.</summary>
    private static List<SKPath> GlyphPaths(SKFont font, string text)
    {
        var glyphs = font.GetGlyphs(text);
        var positions = font.GetGlyphPositions(glyphs);
        var paths = new List<SKPath>();
        for (var i = 0; i < glyphs.Length; i++)
        {
            var path = font.GetGlyphPath(glyphs[i]);
            if (path is null || path.IsEmpty)
            {
                path?.Dispose();
                continue;
            }
            path.Transform(SKMatrix.CreateTranslation(positions[i].X, positions[i].Y));
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>The path data with every number to two decimals: finer steps than a hundredth of a pixel only make
    /// the pictures longer.</summary>
    public static string Rounded(string pathData)
    {
        return Number().Replace(pathData, match =>
        {
            var value = Math.Round(double.Parse(match.Value, CultureInfo.InvariantCulture), 2);
            return (value == 0 ? 0 : value).ToString("0.##", CultureInfo.InvariantCulture);
        });
    }
}
