/*
 * Compares what the running game shows and plays with resource paths written out in full. Most
 * tests start from InTheGardenInSpanish, act through the harness or a manager's static instance,
 * then compare pictures by reference: Sprite loads the expected one from the scene's resources and
 * SpriteOf reads the one on the object. That comparison relies on the resources handing back the
 * same instance for the same path. Voices are checked through the harness's record of played
 * files, after a step where the sound needs one.
 */
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.State;

/// <summary>
/// Every picture and voice of the game comes from the path the game composes for it; here with Spanish chosen and
/// the Garden shown, so a path that ignored the language or the room would load another file or none.
/// </summary>
public class ResourcePathTests
{
    [Fact]
    public void ARoomItem_IsDrawnFromItsGreyAndColourPictures_AndSpokenWithoutItsDigits()
    {
        using var game = InTheGardenInSpanish();
        Assert.Same(Sprite(game, "Rooms/Garden/Grey/Flower2"), SpriteOf(game.Item("Flower2")));

        // Only Flower2 has been seen in grey so far. The two taps use different digits on purpose:
        // the pictures stay separate per item, while both voices come from the one file "Flower",
        // hence the count of 2 below.
        game.TapItem("Flower2");
        game.TapItem("Flower1");

        Assert.Same(Sprite(game, "Rooms/Garden/Color/Flower2"), SpriteOf(game.Item("Flower2")));
        Assert.Same(Sprite(game, "Rooms/Garden/Color/Flower1"), SpriteOf(game.Item("Flower1")));
        // CountSpoken drops the extension and matches the end of the file path from a slash on,
        // case included, so "Flower" does not also count a file named "Flower2".
        Assert.Equal(2, CountSpoken(game, "Rooms/Garden/Voices/Spanish/Flower"));
        // The saved state keeps the digit that the voice drops, so each flower is remembered by
        // itself.
        Assert.True(PrefsManager.instance.IsItemColored("Garden", "Flower1"));
        Assert.True(PrefsManager.instance.IsItemColored("Garden", "Flower2"));
    }

    [Fact]
    public void AStarItem_ShowsAStarColour_ThenTheRoomsStarPicture_AndTheColourIsSpoken()
    {
        using var game = InTheGardenInSpanish();
        // The star's colour is drawn by the first child of the item, while the item's own renderer
        // shows the room's star picture later.
        var star = game.Item("Sun").Transform.GetChild(0).SceneObject;

        for (var tap = 0; tap < RoomManager.STAR_CLICK_LIMIT; tap++)
        {
            game.TapItem("Sun");
        }

        // The colour is read before time advances, because it is not known beforehand and the
        // checks below build their paths from it. The sprite's name has to be the bare file name
        // for this to work.
        var colour = SpriteOf(star)!.Name;
        game.StepSeconds(1.5f);

        // Enum.IsDefined compares the text with the member names, case included, so a picture
        // whose name is not a StarColors member fails here and the message shows that name.
        Assert.True(Enum.IsDefined(typeof(RoomManager.StarColors), colour), colour);
        Assert.Same(Sprite(game, "Other/Star/" + colour), SpriteOf(star));
        Assert.Same(Sprite(game, "Rooms/Garden/Star/Star"), SpriteOf(game.Item("Sun")));
        // One voice is expected for the whole series of taps, not one for each tap.
        Assert.Equal(1, CountSpoken(game, "Rooms/Garden/Voices/Spanish/Sun"));
        Assert.Equal(1, CountSpoken(game, "Other/Star/Voices/Spanish/" + colour));
    }

    [Fact]
    public void TheCharacter_WearsTheRoomsPictureForItsGender_AndItsXRayBodyFollowsTheGender()
    {
        using var game = InTheGardenInSpanish();
        var characters = CharacterManager.instance;
        Assert.Same(Sprite(game, "Rooms/Garden/Boy/Boy2"), SpriteOf(characters.currCharacter!));
        Assert.Same(Sprite(game, "Character/Inside/Boy/Boy"), SpriteOf(characters.characterMuscle));
        characters.SetCharacter(true);
        Assert.Same(Sprite(game, "Rooms/Garden/Boy/Boy1"), SpriteOf(characters.currCharacter!));

        // The gender is stored first, then the character is instantiated again; the girl's
        // pictures are expected only after both. currCharacter is read anew from the manager each
        // time, so no reference from before the call is relied on.
        PrefsManager.instance.SetCharacter(false);
        characters.InstantiateCharacter(true);
        Assert.Same(Sprite(game, "Rooms/Garden/Girl/Girl2"), SpriteOf(characters.currCharacter!));
        Assert.Same(Sprite(game, "Character/Inside/Girl/Girl"), SpriteOf(characters.characterMuscle));
        characters.SetCharacter(true);
        Assert.Same(Sprite(game, "Rooms/Garden/Girl/Girl1"), SpriteOf(characters.currCharacter!));
    }

    [Fact]
    public void ABodyPart_IsDrawnFromTheInsideFolders_AndSpokenInTheLanguage()
    {
        using var game = InTheGardenInSpanish();
        var heart = CharacterManager.instance.characterMuscle.Transform.Find("Parts/Heart")!.SceneObject;

        CharacterManager.instance.BodyPartClick(heart);
        // The picture and the voice are checked after one step, whereas the return to grey below
        // is checked straight after its call.
        game.Step();
        Assert.Same(Sprite(game, "Character/Inside/Color/Heart"), SpriteOf(heart));
        Assert.Equal(1, CountSpoken(game, "Character/Inside/Voices/Spanish/Heart"));

        CharacterManager.instance.ChangeAllBodyPartsColor(false);
        Assert.Same(Sprite(game, "Character/Inside/Grey/Heart"), SpriteOf(heart));
    }

    /// <summary>
    /// The kind picks the folder, and only Room puts the current room's name into the path.
    /// Trailing digits go whatever their number: "Dog2" gives "Dog" and "Bench12" gives "Bench".
    /// </summary>
    [Theory]
    [InlineData("Nose", SoundManager.Voices.CharacterOutside, "Character/Outside/Voices/Spanish/Nose")]
    [InlineData("Dog2", SoundManager.Voices.Room, "Rooms/Garden/Voices/Spanish/Dog")]
    [InlineData("Bench12", SoundManager.Voices.Room, "Rooms/Garden/Voices/Spanish/Bench")]
    [InlineData("Brain1", SoundManager.Voices.CharacterInside, "Character/Inside/Voices/Spanish/Brain")]
    [InlineData("Red", SoundManager.Voices.StarColor, "Other/Star/Voices/Spanish/Red")]
    public void ASpokenName_ComesFromTheFolderOfItsKind(string name, SoundManager.Voices kind, string path)
    {
        using var game = InTheGardenInSpanish();

        SoundManager.instance.PlayItemName(name, kind);
        game.Step();

        Assert.Equal(1, CountSpoken(game, path));
    }

    [Fact]
    public void TheInterface_ShowsTheLanguagePicture_TheSoundPicture_AndTheBlackLetterbox()
    {
        using var game = InTheGardenInSpanish();
        var mute = ButtonsManager.instance.GetButton(ButtonsManager.Buttons.MUTE_BUTTON)!;
        Assert.Same(Sprite(game, "Other/Languages/Spanish"), SpriteOf(UIManager.instance.langImage));
        Assert.Same(Sprite(game, "Other/Buttons/unmute"), SpriteOf(mute));

        // No step follows this call, so the button's picture must change within UpdateSound
        // itself. The picture is "unmute" beforehand and "mute" once true has been passed.
        PlayerData.instance.UpdateSound(true);
        Assert.Same(Sprite(game, "Other/Buttons/mute"), SpriteOf(mute));

        var letterbox = game.Scene.Find("Letterbox")!.GetComponent<GUIManager>()!;
        Assert.NotNull(letterbox.blackTexture);
        // The bars are drawn in the colour of that picture, plain to its edges.
        var picture = game.Scene.Resources.LoadTexture("Other/black")!;
        // Unlike the star's sprite, this texture is named by its whole resource path.
        Assert.Equal("Other/black", letterbox.blackTexture!.Name);
        Assert.Equal(picture.ColourAt(picture.Width / 2, picture.Height / 2), letterbox.blackTexture.ColourAt(0, 0));
    }

    [Fact]
    public void ALanguageNumberThatNamesNoLanguage_ComposesItsNumber_AndTheVoiceIsSilent()
    {
        using var game = InTheGardenInSpanish();
        // The number is written straight to the preferences, going round SetLanguage. An enum
        // value without a name is formatted as its digits, which agrees with the "7/" expected
        // below.
        game.Preferences.SetInt("LANGUAGE", 7);
        // The count is taken before the call, so an audio source added for a voice that cannot be
        // found would show up as a difference.
        var sources = SoundManager.instance.audioSources.Count;

        SoundManager.instance.PlayItemName("Dog", SoundManager.Voices.Room);
        game.Step();

        Assert.Equal("7/", GeneralData.LANGUAGE_PATH());
        Assert.Equal(sources, SoundManager.instance.audioSources.Count);
        Assert.Equal(0, game.CountPlayed("Dog"));
    }

    /// <summary>
    /// The last row fixes the limit of the collapse: it is a single pass, so of three slashes the
    /// first two become one, the third stays, and two remain.
    /// </summary>
    [Theory]
    [InlineData("Rooms/Kitchen//Color/Chair1", "Rooms/Kitchen/Color/Chair1")]
    [InlineData("Rooms/Kitchen/Color/Chair1", "Rooms/Kitchen/Color/Chair1")]
    [InlineData("Rooms/Garden//Voices/Spanish//Dog", "Rooms/Garden/Voices/Spanish/Dog")]
    [InlineData("Other///Star", "Other//Star")]
    public void GetVaildPath_CollapsesEachDoubledSlash(string path, string expected) =>
        Assert.Equal(expected, GeneralData.GetVaildPath(path));

    /// <summary>
    /// The harness comes first, since the test needs its game behind PlayerData.instance, and the
    /// language is set before the room is entered so that the room opens with Spanish already
    /// chosen. The caller disposes the harness.
    /// </summary>
    private static GameHarness InTheGardenInSpanish()
    {
        var game = new GameHarness();
        PlayerData.instance.SetLanguage((int)PlayerData.Languages.Spanish);
        game.GoToRoom("Garden");
        return game;
    }

    /// <summary>
    /// Throws when the picture is missing, because Assert.Same accepts two nulls and a wrong path
    /// could otherwise pass against an object that shows nothing.
    /// </summary>
    private static Sprite? Sprite(GameHarness game, string path) => game.Scene.Resources.LoadSprite(path) ?? throw new InvalidOperationException($"no picture at {path}");

    /// <summary>
    /// Scene objects draw through SpriteRenderer and interface objects through UiImage. The second
    /// is tried when the first is absent or has no sprite; null means neither holds one.
    /// </summary>
    private static Sprite? SpriteOf(SceneObject obj) => obj.GetComponent<SpriteRenderer>()?.Sprite ?? obj.GetComponent<UiImage>()?.Sprite;

    /// <summary>How many sounds were played from the file at this resource path (any extension).</summary>
    private static int CountSpoken(GameHarness game, string path) =>
        game.Played.Count(p => Path.ChangeExtension(p.FilePath, null).Replace('\\', '/').EndsWith("/" + path, StringComparison.Ordinal));
}
