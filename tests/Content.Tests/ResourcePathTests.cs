/*
 * Lists the paths of pictures and sounds and asks the shared loader for each, one test case per
 * path. Most paths are composed by ContentCatalogue from the layout files and the game's enums, so
 * a new room, item, language or colour brings its own cases; a few interface pictures are written
 * out by hand. The data methods only build strings, and loading happens in the two theories at the
 * end, where a null result fails the case.
 */
using RainbowRooms.Game.Sound;
using static RainbowRooms.Content.Tests.ContentCatalogue;

namespace RainbowRooms.Content.Tests;

/// <summary>
/// Every picture and sound the game asks for by path resolves through the game's loader: a missing file names itself
/// in the failing case, instead of showing up as an empty item or a silent tap in play.
/// </summary>
public class ResourcePathTests
{
    /// <summary>
    /// Each room gives six paths: the background, the picture left by a released star, and a
    /// smiling and an unsmiling character for both genders. Each item adds a grey and a coloured
    /// one.
    /// </summary>
    public static TheoryData<string> RoomPictures()
    {
        var paths = new TheoryData<string>();
        foreach (var room in Rooms)
        {
            paths.Add(RoomFolder(room) + "Background");
            paths.Add(ReleasedStarPicture(room));
            foreach (var gender in Genders)
            {
                paths.Add(CharacterPicture(room, gender, smiling: true));
                paths.Add(CharacterPicture(room, gender, smiling: false));
            }
        }
        // RoomItems already spans all rooms, so this loop stays outside the one above; nested, it
        // would repeat each item once per room.
        foreach (var (room, item) in RoomItems)
        {
            // A grey picture needs no file of its own: the loader can derive it from the coloured
            // one.
            paths.Add(ItemPicture(room, item.Name!, coloured: false));
            paths.Add(ItemPicture(room, item.Name!, coloured: true));
        }
        return paths;
    }

    public static TheoryData<string> CharacterPictures()
    {
        var paths = new TheoryData<string> { "Character/Inside/Mask" };
        foreach (var gender in Genders)
        {
            paths.Add(XRayPicture(gender));
        }

        foreach (var part in BodyParts)
        {
            paths.Add(BodyPartPicture(part, coloured: false));
            paths.Add(BodyPartPicture(part, coloured: true));
        }
        // Face items have a single picture per gender, with no grey and coloured pair.
        foreach (var (gender, item) in FaceItems)
        {
            paths.Add(FaceItemPicture(gender, item));
        }

        return paths;
    }

    /// <summary>
    /// The stars, the language and sound buttons, the HUD (src/Game/Setup/HudBuilder.cs), the room's dark overlay,
    /// the colour burst, the letterbox texture and the sparkle of a shown star.
    /// </summary>
    public static TheoryData<string> InterfacePictures()
    {
        // No layout file or enum names these, so a picture added to the interface is covered only
        // once its path is added here.
        var paths = new TheoryData<string>
        {
            "Other/Star/Sparkle", "Other/Buttons/mute", "Other/Buttons/unmute",
            "Other/Hud/StarBar", "Other/Hud/StarIcon", "Other/Hud/LockPanel", "Other/Hud/Unlock",
            "Other/Hud/Dialog", "Other/Hud/Close", "Other/Hud/IntroBackdrop", "Other/Hud/Logo",
            "Other/DarkScreen", "Other/Effects/ColorBurst", "Other/black",
        };
        foreach (var colour in StarColours)
        {
            paths.Add(StarPicture(colour));
        }

        foreach (var language in Languages)
        {
            paths.Add("Other/Languages/" + language);
        }

        return paths;
    }

    public static TheoryData<string> Voices()
    {
        var paths = new TheoryData<string>();
        foreach (var language in Languages)
        {
            // Voice drops "1" and "2" from names, so Chair1 and Chair2 in one room both ask for
            // the clip "Chair"; Distinct keeps one case. The room must be passed, since Voice
            // throws without it for this kind.
            foreach (var path in RoomItems.Select(entry => Voice(SoundManager.Voices.Room, entry.Item.Name!, language, entry.Room)).Distinct())
            {
                paths.Add(path);
            }

            foreach (var part in BodyParts)
            {
                paths.Add(Voice(SoundManager.Voices.CharacterInside, part, language));
            }

            // FaceItems lists names per gender but the voice path has no gender in it, so a name
            // shared by boy and girl would otherwise appear twice.
            foreach (var item in FaceItems.Select(item => item.Name).Distinct())
            {
                paths.Add(Voice(SoundManager.Voices.CharacterOutside, item, language));
            }

            foreach (var colour in StarColours)
            {
                paths.Add(Voice(SoundManager.Voices.StarColor, colour, language));
            }
        }
        return paths;
    }

    /// <summary>
    /// One path per enum value, "Sounds/" plus its name, so adding a slot requires a clip of that
    /// name.
    /// </summary>
    public static TheoryData<string> SoundSlots() => new(Enum.GetValues<SoundManager.Sounds>().Select(SoundSlot));

    /// <summary>
    /// The three sources feed one theory, and the message carries the path because the assertion
    /// itself only sees a boolean.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoomPictures))]
    [MemberData(nameof(CharacterPictures))]
    [MemberData(nameof(InterfacePictures))]
    public void EveryPicture_Loads(string path) =>
        Assert.True(GameAssets.Loader.LoadSprite(path) != null, $"no picture loads from {path}");

    [Theory]
    [MemberData(nameof(Voices))]
    [MemberData(nameof(SoundSlots))]
    public void EverySound_Loads(string path) =>
        Assert.True(GameAssets.Loader.LoadClip(path) != null, $"no sound loads from {path}");
}
