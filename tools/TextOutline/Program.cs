// Prints the outline of one line of text as SVG path data, so that pictures can carry lettering without a font.
// Run: dotnet run --project tools/TextOutline -- FONT_FILE SIZE TEXT [--face N] [--center] [--glyphs]
//   FONT_FILE  a font installed on this machine (.ttf, .otf or a .ttc collection)
//   SIZE       the font size in SVG units
//   --face N   which face of a .ttc collection to use (default 0)
//   --center   move the outline so that the centre of its bounds is at (0, 0); without it the text starts at the
//              origin of its baseline
//   --glyphs   print one line of path data per drawn glyph (to colour lettering letter by letter) instead of one
//              line for the whole text
// The path data goes to stdout; the face's family name and the outline's bounds go to stderr.
using RainbowRooms.TextOutline;

var request = OutlineRequest.Parse(args);
if (request is null)
{
    Console.Error.WriteLine("usage: TextOutline FONT_FILE SIZE TEXT [--face N] [--center] [--glyphs]");
    return 2;
}

var outline = TextOutliner.Outline(request);
if (outline is null)
{
    Console.Error.WriteLine($"cannot open face {request.Face} of {request.FontFile}");
    return 1;
}

Console.Error.WriteLine($"family: {outline.Family}");
Console.Error.WriteLine($"bounds: {outline.Bounds.Left:0.##} {outline.Bounds.Top:0.##} {outline.Bounds.Right:0.##} {outline.Bounds.Bottom:0.##}");
foreach (var pathData in outline.PathData) Console.WriteLine(pathData);
return 0;
