/*
 * Joins short names with folder prefixes into the paths that SheetBuilder looks up in
 * PictureLibrary, one cell for each picture found.
 */
namespace RainbowRooms.ContactSheet;

/// <summary>The resource paths of every interface and effect picture, in the order the sheet shows them.</summary>
public static class InterfacePictures
{
    private static readonly string[] StarColours =
        ["Black", "Blue", "Brown", "Green", "Orange", "Pink", "Purple", "Red", "White", "Yellow"];

    private static readonly string[] Languages = ["English", "Chinese", "French", "Spanish"];

    private static readonly string[] Hud =
        ["StarBar", "StarIcon", "Unlock", "LockPanel", "Dialog", "Close", "Logo", "IntroBackdrop"];

    /// <summary>
    /// Paths carry no ".svg", since PictureLibrary adds it. Each must start with "Other/", because
    /// SheetBuilder cuts off that many characters to make the cell's label.
    /// </summary>
    public static IEnumerable<string> Paths =>
        StarColours.Select(colour => $"Other/Star/{colour}")
            .Append("Other/Star/Sparkle")
            .Concat(Languages.Select(language => $"Other/Languages/{language}"))
            .Concat(["Other/Buttons/mute", "Other/Buttons/unmute"])
            .Concat(Hud.Select(name => $"Other/Hud/{name}"))
            .Concat(["Other/black", "Other/DarkScreen", "Other/Effects/ColorBurst"]);
}
