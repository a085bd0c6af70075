using System.Globalization;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace RainbowRooms.ContactSheet;

/// <summary>A loaded SVG: what it draws and the size of its canvas (its viewBox) in SVG units.</summary>
public sealed record Picture(SKPicture Drawing, float Width, float Height);

/// <summary>Loads pictures by resource path (a path under assets/ without ".svg"), once each, and remembers the ones
/// that are not there.</summary>
public sealed class PictureLibrary(string assets) : IDisposable
{
    private readonly Dictionary<string, Picture?> loaded = [];
    private readonly List<SKSvg> documents = [];

    public SortedSet<string> Missing { get; } = [];

    public Picture? Get(string resourcePath)
    {
        if (loaded.TryGetValue(resourcePath, out var known)) return known;
        var picture = Load(resourcePath);
        loaded[resourcePath] = picture;
        return picture;
    }

    private Picture? Load(string resourcePath)
    {
        var file = Path.Combine(assets, resourcePath + ".svg");
        if (!File.Exists(file))
        {
            Missing.Add(resourcePath + ".svg");
            return null;
        }
        var document = new SKSvg();
        documents.Add(document);
        var drawing = document.Load(file);
        if (drawing is null)
        {
            Missing.Add(resourcePath + ".svg (cannot be drawn)");
            return null;
        }
        var (width, height) = CanvasSize(file) ?? (drawing.CullRect.Width, drawing.CullRect.Height);
        return new Picture(drawing, width, height);
    }

    /// <summary>The viewBox's size (or width and height when there is no viewBox): the canvas the pivot rule uses.</summary>
    private static (float Width, float Height)? CanvasSize(string file)
    {
        using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        if (!reader.ReadToFollowing("svg", "http://www.w3.org/2000/svg")) return null;
        var viewBox = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (viewBox is { Length: 4 } && TryNumber(viewBox[2], out var w) && TryNumber(viewBox[3], out var h))
            return (w, h);
        if (TryNumber(reader.GetAttribute("width"), out w) && TryNumber(reader.GetAttribute("height"), out h))
            return (w, h);
        return null;
    }

    private static bool TryNumber(string? text, out float value)
    {
        return float.TryParse(text?.Replace("px", ""), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public void Dispose()
    {
        foreach (var document in documents) document.Dispose();
    }
}
