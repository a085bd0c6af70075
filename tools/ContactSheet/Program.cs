// Renders the contact sheet: every room grey and coloured, the character in its views and every interface picture,
// in one PNG, so that the art can be judged side by side. Pictures not drawn yet are skipped and listed on stderr.
// Run from the repository (or any folder inside it): dotnet run --project tools/ContactSheet -- OUT.png
using RainbowRooms.ContactSheet;
using SkiaSharp;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/ContactSheet -- OUT.png");
    return 2;
}

var assets = AssetFolder.Find();
if (assets is null)
{
    Console.Error.WriteLine("no assets folder found above the current folder or the tool");
    return 1;
}

using var pictures = new PictureLibrary(assets);
using (var sheet = new SheetBuilder(assets, pictures).Build())
using (var png = sheet.Encode(SKEncodedImageFormat.Png, 100))
{
    File.WriteAllBytes(args[0], png.ToArray());
}

foreach (var missing in pictures.Missing) Console.Error.WriteLine($"missing: {missing}");
Console.Error.WriteLine($"wrote {args[0]} ({pictures.Missing.Count} missing)");
return 0;
