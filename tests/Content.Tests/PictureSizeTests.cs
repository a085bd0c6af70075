using RainbowRooms.Engine.Content;
using static RainbowRooms.Content.Tests.ContentCatalogue;

namespace RainbowRooms.Content.Tests;

/// <summary>
/// Pictures that take each other's place must share one canvas, or an item jumps and its outline no longer fits
/// where it is tapped: an item's grey and colour versions, the star item and the picture left once its star has
/// flown, and every picture of the character, dressed or X-rayed.
/// </summary>
public sealed class PictureSizeTests : IDisposable
{
    private readonly DirectoryInfo fixture = Directory.CreateTempSubdirectory("rr-content-");

    public static TheoryData<string> ColourPictures() =>
        new(RoomItems.Select(entry => ItemPicture(entry.Room, entry.Item.Name!, coloured: true))
            .Concat(BodyParts.Select(part => BodyPartPicture(part, coloured: true))));

    public static TheoryData<string, string> ReplacingPictures()
    {
        var pairs = new TheoryData<string, string>();
        foreach (var (room, item) in RoomItems.Where(entry => entry.Item.Tag == "RoomStarItem"))
        {
            pairs.Add(ItemPicture(room, item.Name!, coloured: true), ReleasedStarPicture(room));
        }

        var first = CharacterPicture(Rooms[0], "Boy", smiling: false);
        foreach (var room in Rooms)
        {
            foreach (var gender in Genders)
            {
                foreach (var smiling in new[] { true, false })
                {
                    if (CharacterPicture(room, gender, smiling) is var picture && picture != first)
                    {
                        pairs.Add(first, picture);
                    }
                }
            }
        }

        foreach (var gender in Genders)
        {
            pairs.Add(first, XRayPicture(gender));
        }

        return pairs;
    }

    [Theory]
    [MemberData(nameof(ColourPictures))]
    public void TheGreyVersion_MatchesTheColourVersionInSize(string colourPath) =>
        Assert.Null(SizeMismatch(GameAssets.Loader, colourPath, GreyPath(colourPath)));

    [Theory]
    [MemberData(nameof(ReplacingPictures))]
    public void PicturesThatReplaceEachOther_ShareOneCanvas(string picture, string replacement) =>
        Assert.Null(SizeMismatch(GameAssets.Loader, picture, replacement));

    [Fact]
    public void AGreyPictureDrawnByHandAtAnotherSize_IsReported()
    {
        Picture("Rooms/Test/Color/Cup", 40, 20);
        Picture("Rooms/Test/Color/Plate", 40, 20);
        Picture("Rooms/Test/Grey/Plate", 36, 20);
        var loader = GameAssets.NewLoader(fixture.FullName);

        Assert.Null(SizeMismatch(loader, "Rooms/Test/Color/Cup", GreyPath("Rooms/Test/Color/Cup")));
        Assert.Equal("Rooms/Test/Color/Plate is 40 x 20 but Rooms/Test/Grey/Plate is 36 x 20",
            SizeMismatch(loader, "Rooms/Test/Color/Plate", GreyPath("Rooms/Test/Color/Plate")));
        Assert.Equal("Rooms/Test/Grey/Bowl does not load", SizeMismatch(loader, "Rooms/Test/Color/Cup", "Rooms/Test/Grey/Bowl"));
    }

    /// <summary>
    /// Null when both pictures load at the same size in pixels (SVG units at the loader's scale of 1), else why not.
    /// </summary>
    private static string? SizeMismatch(Resources loader, string path, string other)
    {
        var a = loader.LoadTexture(path);
        var b = loader.LoadTexture(other);
        if (a == null || b == null)
        {
            return $"{(a == null ? path : other)} does not load";
        }

        return (a.Width, a.Height) == (b.Width, b.Height) ? null : $"{path} is {a.Width} x {a.Height} but {other} is {b.Width} x {b.Height}";
    }

    private static string GreyPath(string colourPath) => colourPath.Replace("/Color/", "/Grey/");

    private void Picture(string path, int width, int height)
    {
        var file = Path.Combine(fixture.FullName, path + ".svg");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}"><rect x="2" y="2" width="{width - 4}" height="{height - 4}" rx="4" fill="#E84A5F"/></svg>""");
    }

    public void Dispose() => fixture.Delete(recursive: true);
}
