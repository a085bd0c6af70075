/*
 * Checks interface elements through UIManager and ButtonsManager in a running game, either against
 * a timeline counted in frames or against the picture a button carries. The timed tests look one
 * frame before a change is due and again on the frame it is due. The tests of stored settings
 * change something, call Restart and look again; after that, elements must be fetched anew,
 * because those taken earlier belong to the first game.
 */
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Presentation;

/// <summary>
/// The heads-up display as the child sees it: the intro screen's 2.5 seconds, the white flash of a finished room,
/// the interface's dark layer, the mute and language pictures behind their buttons, and the star counter at start-up.
/// </summary>
public class HudTests
{
    /// <summary>
    /// Read on each use, not kept, so that after a Restart it gives the new game's interface.
    /// LanguagePicture depends on this.
    /// </summary>
    private static UIManager Hud => UIManager.instance;

    [Fact]
    public void IntroScreen_ShowsTheLogoBy1Point25sAndTheGreetingBy1Point75s_AndIsGoneAt2Point5s()
    {
        using var game = new GameHarness(new() { ShowIntro = true });
        var intro = Hud.demoScreen;
        var screen = intro.GetComponent<UiImage>()!;
        var logo = Alpha(intro, "logo");
        var text1 = Alpha(intro, "text1");
        var text2 = Alpha(intro, "text2");
        // The harness has run the first frame, in which the set-up started the intro; samples are taken at whole
        // frames counted from there.
        Assert.True(intro.ActiveSelf);
        // Each frame's values are recorded first and checked afterwards, so the checks can go back
        // and forth in time. 160 frames run past the end at 2.5 s, which is frame 150.
        var samples = new Dictionary<int, (bool Active, float Screen, float Logo, float Text1, float Text2)>();
        for (var frame = 1; frame <= 160; frame++)
        {
            game.Step();
            samples[frame] = (intro.ActiveSelf, screen.Color.A, logo(), text1(), text2());
        }
        (bool Active, float Screen, float Logo, float Text1, float Text2) At(float seconds) => samples[(int)MathF.Round(seconds * 60f)];

        // The text1 child is expected to stay clear for the whole intro; the greeting is text2.
        Assert.All(samples.Values, s => Assert.Equal(0f, s.Text1));
        // The screen comes first (0.25 s), then the logo fades in over a second.
        Assert.Equal(0f, At(0.25f).Logo);
        Assert.True(At(1.25f - 2 * GameHarness.Frame).Logo < 1f);
        Assert.Equal(1f, At(1.25f).Logo);
        Assert.Equal(0f, At(1.25f).Text2);
        // Still clear at 1.25 s and full at 1.75 s, the greeting takes half a second to fade in;
        // this sample is frame 103 of the 105.
        Assert.True(At(1.75f - 2 * GameHarness.Frame).Text2 < 1f);
        Assert.Equal(1f, At(1.75f).Text2);
        // A hold of a quarter second at full brightness, then everything fades together.
        Assert.Equal((1f, 1f, 1f), (At(2f).Screen, At(2f).Logo, At(2f).Text2));
        Assert.True(At(2.25f).Screen is > 0f and < 1f);
        Assert.True(At(2.5f - GameHarness.Frame).Active);
        Assert.False(At(2.5f).Active);
        Assert.Equal((0f, 0f, 0f), (At(2.5f).Screen, At(2.5f).Logo, At(2.5f).Text2));
    }

    [Fact]
    public void WithoutTheIntro_TheIntroScreenIsPutAwayAndNeverFades()
    {
        using var game = new GameHarness(new() { ShowIntro = false });
        game.Step();

        Assert.False(Hud.demoScreen.ActiveSelf);
        Assert.False(game.Scene.Tweens.IsTweening(Hud.demoScreen.GetComponent<UiImage>()!));
        Assert.False(Hud.whiteScreen.ActiveSelf);
        Assert.False(Hud.darkScreen.ActiveSelf);
    }

    [Fact]
    public void FinishingARoom_FlashesWhiteToFullAt0Point25s_AndPutsTheFlashAwayAt0Point5s()
    {
        using var game = new GameHarness();
        var rooms = game.Rooms;
        // The list is built in full before anything is coloured. All but the last item are
        // coloured first, which must not set off the flash; the last one finishes the room.
        var items = Enumerable.Range(0, rooms.GetRoomItemsNum())
            .Select(i => rooms.GetRoomItems(rooms.currentRoomHolder)!.Transform.GetChild(i).SceneObject).ToList();
        foreach (var item in items.SkipLast(1))
        {
            rooms.ColorItem(rooms.currentRoomHolder, item, true);
        }

        game.Step();
        Assert.False(Hud.whiteScreen.ActiveSelf);
        var flash = Hud.whiteScreen.GetComponent<UiImage>()!;

        rooms.ColorItem(rooms.currentRoomHolder, items[^1], true);
        // The flash is switched on within the ColorItem call itself, but still clear, so nothing
        // jumps on screen before the first frame of its fade.
        Assert.True(Hud.whiteScreen.ActiveSelf);
        Assert.Equal(0f, flash.Color.A);
        // 15 frames up and 15 down make the half second. Each half is checked on its 14th frame
        // and on its 15th.
        game.Step(14);
        Assert.True(flash.Color.A is > 0.5f and < 1f);
        game.Step();
        Assert.Equal(1f, flash.Color.A);
        game.Step(14);
        Assert.True(Hud.whiteScreen.ActiveSelf);
        game.Step();
        Assert.False(Hud.whiteScreen.ActiveSelf);
        Assert.Equal(0f, flash.Color.A);
    }

    [Fact]
    public void InterfaceDarkLayer_FadesInToHalfAndOutToInactive_InAQuarterSecondEach()
    {
        using var game = new GameHarness();
        var layer = Hud.darkScreen;
        var image = layer.GetComponent<UiImage>()!;

        Hud.ShowDarkScreen(true);
        Assert.True(layer.ActiveSelf);
        Assert.Equal(0f, image.Color.A);
        game.StepSeconds(0.25f);
        Assert.Equal(0.5f, image.Color.A, 1e-6f);

        Hud.ShowDarkScreen(false);
        // One frame short of the quarter second the layer must still be active; the next frame
        // both clears it and switches it off.
        game.StepSeconds(0.25f - GameHarness.Frame);
        Assert.True(layer.ActiveSelf);
        game.Step();
        Assert.False(layer.ActiveSelf);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void MuteButton_ShowsTheMutePictureWhileMuted_AndTheUnmutePictureAgainAfterwards()
    {
        using var game = new GameHarness();
        var mute = ButtonsManager.instance.GetButton(ButtonsManager.Buttons.MUTE_BUTTON)!;
        Assert.Same(Picture(game, "Other/Buttons/unmute"), mute.GetComponent<UiImage>()!.Sprite);

        game.TapUi(mute);
        Assert.True(PrefsManager.instance.IsSoundMuted());
        Assert.Same(Picture(game, "Other/Buttons/mute"), mute.GetComponent<UiImage>()!.Sprite);

        using var again = game.Restart();
        // Fetched again because the button found above belongs to the game before the restart. The
        // mute picture must be there without a tap, and one tap must then undo it.
        var restarted = ButtonsManager.instance.GetButton(ButtonsManager.Buttons.MUTE_BUTTON)!;
        Assert.Same(Picture(again, "Other/Buttons/mute"), restarted.GetComponent<UiImage>()!.Sprite);
        again.TapUi(restarted);
        Assert.Same(Picture(again, "Other/Buttons/unmute"), restarted.GetComponent<UiImage>()!.Sprite);
    }

    /// <summary>
    /// The presses walk through a ring that starts at English: Chinese, French, Spanish and, with
    /// the fourth, English again. That last case shows the wrap-around.
    /// </summary>
    [Theory]
    [InlineData(1, "Chinese")]
    [InlineData(2, "French")]
    [InlineData(3, "Spanish")]
    [InlineData(4, "English")]
    public void LanguageButton_ShowsThePictureOfTheChosenLanguage_AlsoAfterARestart(int presses, string language)
    {
        using var game = new GameHarness();
        Assert.Same(Picture(game, "Other/Languages/English"), LanguagePicture());

        for (var i = 0; i < presses; i++)
        {
            game.TapUi(Hud.langImage);
        }

        Assert.Same(Picture(game, "Other/Languages/" + language), LanguagePicture());

        using var again = game.Restart();
        Assert.Same(Picture(again, "Other/Languages/" + language), LanguagePicture());
    }

    [Fact]
    public void StarCounter_ShowsTheStoredCountAtStartUp_WithoutRollingIt()
    {
        using var game = new GameHarness();
        PlayerData.instance.UpdateStars(12);
        // Gives the counter frames to pick up the 12 before the restart. The new game must then
        // show it in place: no tween, no movement and full alpha.
        game.Step(2);

        using var again = game.Restart();
        var counter = Hud.GetStarText()!;
        var before = counter.Transform.Position;
        again.Step();

        Assert.Equal("12", counter.GetComponent<Label>()!.Text);
        Assert.False(again.Scene.Tweens.IsTweening(counter.Transform));
        Assert.Equal(before, counter.Transform.Position);
        Assert.Equal(1f, counter.GetComponent<Label>()!.Color.A);
    }

    private static Sprite? LanguagePicture() => Hud.langImage.GetComponent<UiImage>()!.Sprite;

    /// <summary>
    /// The tests compare with Assert.Same, so this relies on LoadSprite giving the same object for
    /// the same path within one game. Pass the game whose interface is being checked. A missing
    /// picture throws, so that two nulls cannot count as a match.
    /// </summary>
    private static Sprite Picture(GameHarness game, string path) => game.Scene.Resources.LoadSprite(path) ?? throw new InvalidOperationException($"no picture {path}");

    /// <summary>
    /// Returns a function that reads the alpha anew at each call, so it can be made once and
    /// sampled every frame. The child must have exactly one coloured component, or Single throws.
    /// </summary>
    private static Func<float> Alpha(SceneObject parent, string child)
    {
        var colored = parent.Transform.Find(child)!.SceneObject.Components.OfType<IColored>().Single();
        return () => colored.Color.A;
    }
}
