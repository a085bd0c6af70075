using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;

namespace RainbowRooms.Content.Tests;

/// <summary>
/// Everything the game's content promises, read from the layout files the game reads: the rooms in catalogue order
/// with their items, the face items and body parts, the star colours, languages and sound slots. Every resource path
/// is composed here from the game's own folder constants, the way the game composes it.
/// </summary>
public static class ContentCatalogue
{
    public static readonly string[] Genders = ["Boy", "Girl"];

    public static IReadOnlyList<string> Rooms { get; } = ReadRooms();

    public static IReadOnlyDictionary<string, RoomLayout> RoomLayouts { get; } =
        Rooms.ToDictionary(room => room, room => Read<RoomLayout>(GeneralData.ROOMS_PATH, room, "room.json"));

    public static CharacterLayout Character { get; } = Read<CharacterLayout>(GeneralData.CHARACTER_PATH, "character.json");

    public static IEnumerable<string> BodyParts => (Character.BodyParts ?? []).Select(part => part.Name!);

    /// <summary>Both genders' face items; the voice of a face item is shared by the boy and the girl.</summary>
    public static IEnumerable<(string Gender, string Name)> FaceItems =>
        Genders.SelectMany(gender => (Character.FaceItems?.GetValueOrDefault(gender) ?? []).Select(item => (gender, item.Name!)));

    public static IEnumerable<string> StarColours => Enum.GetNames<RoomManager.StarColors>();

    public static IEnumerable<string> Languages => Enum.GetNames<PlayerData.Languages>();

    public static IEnumerable<(string Room, ItemLayout Item)> RoomItems =>
        Rooms.SelectMany(room => (RoomLayouts[room].Items ?? []).Select(item => (room, item)));

    /// <summary>
    /// The word a name is spoken as: the name with every "1" and "2" removed (Chair1 and Chair2 are both "Chair").
    /// </summary>
    public static string SpokenName(string name) => name.Replace("1", "").Replace("2", "");

    public static string RoomFolder(string room) => GeneralData.ROOMS_PATH + "/" + room + "/";

    public static string ItemPicture(string room, string item, bool coloured) =>
        GeneralData.GetVaildPath(RoomFolder(room) + (coloured ? GeneralData.COLOR_FOLDER : GeneralData.GREY_FOLDER) + item);

    public static string BodyPartPicture(string part, bool coloured) =>
        GeneralData.GetVaildPath(GeneralData.CHARACTER_INSIDE_PATH + (coloured ? GeneralData.COLOR_FOLDER : GeneralData.GREY_FOLDER) + part);

    public static string ReleasedStarPicture(string room) => GeneralData.GetVaildPath(RoomFolder(room) + GeneralData.STAR_FOLDER + "Star");

    public static string CharacterPicture(string room, string gender, bool smiling) =>
        GeneralData.GetVaildPath(RoomFolder(room) + GenderFolder(gender) + gender + (smiling ? "1" : "2"));

    public static string XRayPicture(string gender) => GeneralData.GetVaildPath(GeneralData.CHARACTER_INSIDE_PATH + GenderFolder(gender) + gender);

    public static string FaceItemPicture(string gender, string item) => GeneralData.CHARACTER_OUSIDE_PATH + gender + "/" + item;

    public static string StarPicture(string colour) => GeneralData.OTHER_STAR_PATH + colour;

    /// <summary>The clip a name is spoken from in one language, for each kind of voice.</summary>
    public static string Voice(SoundManager.Voices kind, string name, string language, string? room = null)
    {
        var folder = kind switch
        {
            SoundManager.Voices.Room => RoomFolder(room ?? throw new ArgumentNullException(nameof(room))),
            SoundManager.Voices.CharacterInside => GeneralData.CHARACTER_INSIDE_PATH,
            SoundManager.Voices.CharacterOutside => GeneralData.CHARACTER_OUSIDE_PATH,
            _ => GeneralData.OTHER_STAR_PATH,
        };
        return GeneralData.GetVaildPath(folder + GeneralData.SOUND_FOLDER + language + "/" + SpokenName(name));
    }

    public static string SoundSlot(SoundManager.Sounds slot) => "Sounds/" + slot;

    /// <summary>Every spoken word, once: room and star items, body parts, face items and star colours.</summary>
    public static IEnumerable<string> SpokenWords =>
        RoomItems.Select(entry => SpokenName(entry.Item.Name!))
            .Concat(BodyParts).Concat(FaceItems.Select(item => item.Name)).Concat(StarColours)
            .Distinct(StringComparer.Ordinal);

    private static string GenderFolder(string gender) => gender == "Boy" ? GeneralData.BOY_FOLDER : GeneralData.GIRL_FOLDER;

    private static List<string> ReadRooms() => Read<RoomListFile>(GeneralData.ROOMS_PATH, "rooms.json").Rooms ?? [];

    private static T Read<T>(params string[] parts) where T : class
    {
        var file = Path.Combine([GameAssets.Root, .. parts]);
        return LayoutFile.Read<T>(file, Log.Silent()) ?? throw new InvalidDataException($"{file} cannot be read");
    }

    private sealed record RoomListFile(List<string>? Rooms);
}
