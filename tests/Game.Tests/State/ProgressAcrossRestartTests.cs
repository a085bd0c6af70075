/*
 * Checks what the device's own store brings back when a game starts, once from a played session
 * and once from a preferences file written by hand. The first test changes each kind of progress
 * in one game, restarts it and compares the new game's managers, labels and sprites with what was
 * done. The second prepares the file before the game is created, since the settings are expected
 * to be in effect soon after the start. Both step the game before they check, to give the screen
 * and delayed writes time to settle.
 */
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.State;

/// <summary>
/// Closing and reopening the game keeps the finished rooms, the locks, the stars, the language, the mute setting,
/// the gender and the room last shown; which items were coloured is forgotten.
/// </summary>
public class ProgressAcrossRestartTests
{
    [Fact]
    public void ARestart_KeepsTheProgress_ButGreysEveryItem()
    {
        // No identifier, so no cloud record takes part: this is the device's own store.
        using var game = new GameHarness(new() { DeviceSources = FixedDeviceSources.WithoutIdentifier });
        var rooms = game.Rooms;
        // Colouring all of these items finishes the room. The names are kept so that the restarted
        // game can be asked about each of them.
        var kitchen = new List<string>();
        rooms.ForEveryRoomItem(rooms.currentRoomHolder, item => kitchen.Add(item.Name));
        foreach (var name in kitchen)
        {
            rooms.ColorItem(rooms.currentRoomHolder, game.Item(name), true);
        }
        // The white flash of the finished room covers the buttons until it has faded.
        game.StepSeconds(0.6f);
        PrefsManager.instance.SetRoomLock("Beach", false);
        // Stars reach the store on a later tick; the steps further down let this write land before
        // the restart.
        PlayerData.instance.UpdateStars(3);
        // One tap moves the language on by one, from the default English to Chinese, which is
        // expected after the restart.
        game.TapUi(UIManager.instance.langImage);
        game.TapUi(ButtonsManager.instance.GetButton(ButtonsManager.Buttons.MUTE_BUTTON)!);
        PrefsManager.instance.SetCharacter(false);
        rooms.ChangeRoom(TouchManager.SwipeDirection.Right);
        game.StepSeconds(0.5f);
        game.TapItem("Dog");
        // Confirms that the dog is coloured now; otherwise finding it grey after the restart would
        // prove nothing.
        Assert.True(PrefsManager.instance.IsItemColored("Garden", "Dog"));

        using var again = game.Restart(deviceSources: FixedDeviceSources.WithoutIdentifier);
        again.StepSeconds(0.6f);
        // Fetched after the restart, so that the checks below ask the new game's store and not the
        // old one's.
        var prefs = PrefsManager.instance;

        Assert.True(prefs.IsRoomAlreadyFinished("Kitchen"));
        // One coloured item does not finish a room, so the Garden stays open while the Kitchen is
        // finished.
        Assert.False(prefs.IsRoomAlreadyFinished("Garden"));
        Assert.False(again.Rooms.IsRoomLocked(5));
        Assert.Equal(3, PlayerData.instance.GetCurrentStars());
        Assert.Equal("3", UIManager.instance.GetStarText()!.GetComponent<Label>()!.Text);
        Assert.Equal(PlayerData.Languages.Chinese, prefs.GetLanguage());
        // Compares by reference, which relies on LoadSprite returning the same object for the same
        // path.
        Assert.Same(again.Scene.Resources.LoadSprite("Other/Languages/Chinese"), UIManager.instance.langImage.GetComponent<UiImage>()!.Sprite);
        Assert.True(SoundManager.instance.muted);
        Assert.DoesNotContain(SoundManager.instance.audioSources, s => s.Loop);
        Assert.False(prefs.IsCharacterBoy());
        Assert.Same(again.Scene.Resources.LoadSprite("Rooms/Garden/Girl/Girl2"), CharacterManager.instance.currCharacter!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal("Garden", again.Rooms.GetRoomNameByParent(again.Rooms.currentRoomHolder));

        var dog = again.Item("Dog").GetComponent<SpriteRenderer>()!;
        Assert.False(prefs.IsItemColored("Garden", "Dog"));
        Assert.Equal(RoomManager.GreyTint, dog.Color);
        Assert.Same(again.Scene.Resources.LoadSprite("Rooms/Garden/Grey/Dog"), dog.Sprite);
        // The Kitchen still counts as finished although its items are grey again: the finished
        // flag is stored apart from the colours.
        Assert.All(kitchen, name => Assert.False(prefs.IsItemColored("Kitchen", name)));
        again.Rooms.ForEveryRoomItem(again.Rooms.previousRoomHolder, item => Assert.Equal(RoomManager.GreyTint, item.GetComponent<SpriteRenderer>()!.Color));
    }

    [Fact]
    public void APreferencesFileWithOneDamagedEntry_StartsWithTheRestOfTheProgress()
    {
        var folder = Directory.CreateTempSubdirectory("rr-game-").FullName;
        try
        {
            // The mute setting is a JSON boolean here, while the game keeps it as the text True or
            // False. The other entries have the kind the game expects and must survive beside it.
            File.WriteAllText(Path.Combine(folder, "preferences.json"), """
                {
                  "STARS": 7,
                  "ROOM_NAME": "Farm",
                  "MUTE_SOUND": true,
                  "FINISHED_ROOM_Kitchen": "True",
                  "ROOM_LOCK_NAME_Beach": "UNLOCKED"
                }
                """);

            using var game = new GameHarness(new() { DataFolder = folder, DeviceSources = FixedDeviceSources.WithoutIdentifier });
            game.StepSeconds(0.6f);

            Assert.Equal(7, PlayerData.instance.GetCurrentStars());
            Assert.Equal("7", game.StarBarText);
            Assert.Equal("Farm", game.Rooms.GetRoomNameByParent(game.Rooms.currentRoomHolder));
            Assert.True(PrefsManager.instance.IsRoomAlreadyFinished("Kitchen"));
            Assert.False(game.Rooms.IsRoomLocked(5));
            // The damaged mute setting reads as absent: sound on.
            Assert.False(SoundManager.instance.muted);
            // Starting with the damaged entry leaves exactly one backup of the file in the folder.
            Assert.Single(Directory.GetFiles(folder, "preferences.json.bak-*"));
        }
        finally
        {
            // The game is declared inside the try block, so it is disposed before its folder is
            // deleted, even when a check fails.
            Directory.Delete(folder, true);
        }
    }
}
