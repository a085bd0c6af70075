/*
 * Works the language and mute controls in a running game, by tap and by key, and compares what the
 * managers report with the picture on the button and, for the sound, with the stored preference.
 * Each test builds its own GameHarness first, because the two button properties find their objects
 * through static manager instances. A key press only goes to the backend, so a Step must run
 * before its effect is checked.
 */
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Input;

/// <summary>
/// The language and sound buttons, tapped where they are drawn, and the L and M keys that do the same on a desktop.
/// </summary>
public class LanguageAndSoundControlsTests
{
    /// <summary>
    /// Looked up anew at each use, so it follows the game that the current test has started.
    /// </summary>
    private static SceneObject LanguageButton => UIManager.instance.langImage;
    private static SceneObject MuteButton => ButtonsManager.instance.GetButton(ButtonsManager.Buttons.MUTE_BUTTON)!;

    [Fact]
    public void TheLanguageButton_CyclesTheFourLanguages_ShowingEachOnesPicture()
    {
        using var game = new GameHarness();
        var shown = new List<string>();

        // The fourth press comes back to English, the language a new game starts in, so the loop
        // covers the whole cycle.
        for (var press = 0; press < 4; press++)
        {
            game.TapUi(LanguageButton);
            shown.Add(PrefsManager.instance.GetLanguage().ToString());
            // Assert.Same compares references, so this relies on LoadSprite giving the same object
            // for the same path.
            Assert.Same(game.Scene.Resources.LoadSprite("Other/Languages/" + shown[^1]), LanguageButton.GetComponent<UiImage>()!.Sprite);
        }

        Assert.Equal(new[] { "Chinese", "French", "Spanish", "English" }, shown);
        Assert.Equal(4, game.SelectClicksPlayed().Count);
    }

    [Fact]
    public void TheMuteButton_TogglesTheSound_AndItsPicture()
    {
        using var game = new GameHarness();

        game.TapUi(MuteButton);
        Assert.True(SoundManager.instance.muted);
        // The preference holds the bool as text with a capital letter, so "true" would fail here.
        Assert.Equal("True", game.Preferences.GetString("MUTE_SOUND"));
        Assert.Same(game.Scene.Resources.LoadSprite("Other/Buttons/mute"), MuteButton.GetComponent<UiImage>()!.Sprite);

        game.TapUi(MuteButton);
        Assert.False(SoundManager.instance.muted);
        Assert.Equal("False", game.Preferences.GetString("MUTE_SOUND"));
        Assert.Same(game.Scene.Resources.LoadSprite("Other/Buttons/unmute"), MuteButton.GetComponent<UiImage>()!.Sprite);
    }

    [Fact]
    public void TheLAndMKeys_WorkAsTheButtons()
    {
        using var game = new GameHarness();

        // Each press gets a frame of its own; ending on French, two places after English, shows
        // that both counted.
        game.Backend.PressKey(Key.L);
        game.Step();
        game.Backend.PressKey(Key.L);
        game.Step();
        Assert.Equal(PlayerData.Languages.French, PrefsManager.instance.GetLanguage());
        Assert.Same(game.Scene.Resources.LoadSprite("Other/Languages/French"), LanguageButton.GetComponent<UiImage>()!.Sprite);

        game.Backend.PressKey(Key.M);
        game.Step();
        Assert.True(SoundManager.instance.muted);
        Assert.Same(game.Scene.Resources.LoadSprite("Other/Buttons/mute"), MuteButton.GetComponent<UiImage>()!.Sprite);
    }

    [Fact]
    public void TheButtonList_FindsTheUnlockAndMuteButtons_AndADisabledButtonIgnoresTaps()
    {
        using var game = new GameHarness();
        var buttons = ButtonsManager.instance;
        Assert.Equal("UnlockButton", buttons.GetButton(ButtonsManager.Buttons.PURCHASE_ROOM_WITH_STARS)!.Name);
        Assert.Equal("MuteButton", MuteButton.Name);

        // The same tap is made twice with only the enabled flag changed. The second one mutes,
        // which shows that the first was ignored because of the flag and not because it missed the
        // button.
        buttons.SetEnabled(MuteButton, false);
        game.TapUi(MuteButton);
        Assert.False(SoundManager.instance.muted);

        buttons.SetEnabled(MuteButton, true);
        game.TapUi(MuteButton);
        Assert.True(SoundManager.instance.muted);
    }

    [Fact]
    public void TheButtons_AreLargeEnoughForAChildsFinger_AndClearOfTheEdges()
    {
        // On the reference 1024 x 576 (the window opens larger) at about 96 pixels an inch, 2 cm is about 75 pixels.
        using var game = new GameHarness();

        foreach (var button in new[] { LanguageButton, MuteButton })
        {
            var (min, max) = button.GetComponent<UiElement>()!.ScreenRect();
            Assert.True(max.X - min.X >= 75 && max.Y - min.Y >= 75, $"{button.Name} is {max - min}");
            // An 8 pixel margin: x must stay within 8 to 1016 and y within 8 to 568, which fits
            // the harness's default window size.
            Assert.True(min.X >= 8 && min.Y >= 8 && max.X <= 1024 - 8 && max.Y <= 576 - 8, $"{button.Name} spans {min} to {max}");
        }
    }
}
