using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Input;

/// <summary>
/// What counts as a tap on a room item: press and release less than 100 pixels apart, measured from the first
/// press; no tap reaches the room through an interface button or while two fingers are down.
/// </summary>
public class TapTests
{
    // The Kitchen's fridge stands 258 pixels tall around this point of a 1024 x 576 screen.
    private static readonly Vector2 Fridge = new(94, 227);

    [Theory]
    [InlineData(99, true)]
    [InlineData(100, false)]
    [InlineData(0, true)]
    public void PressAndReleaseCloserThan100Pixels_IsATap(int apart, bool tap)
    {
        using var game = new GameHarness();

        Hold(game, Fridge - new Vector2(0, apart / 2), Fridge + new Vector2(0, apart - apart / 2));

        Assert.Equal(tap, PrefsManager.instance.IsItemColored("Kitchen", "Fridge"));
        Assert.Equal(tap ? 1 : 0, game.SelectClicksPlayed().Count);
    }

    [Theory]
    [InlineData(227, 377, true)]
    [InlineData(377, 227, false)]
    public void ASecondPressWhileTheFirstIsHeld_DoesNotRestartTheTap(float firstY, float secondY, bool tap)
    {
        using var game = new GameHarness();

        game.Backend.PressPointer(Fridge with { Y = firstY });
        game.Step(2);
        game.Backend.PressPointer(Fridge with { Y = secondY });
        game.Step(2);
        game.Backend.ReleasePointer(Fridge with { Y = 230 });
        game.Step();

        Assert.Equal(tap, PrefsManager.instance.IsItemColored("Kitchen", "Fridge"));
    }

    [Fact]
    public void ATapOnAButton_DoesNotReachTheItemBeneathIt()
    {
        using var game = new GameHarness();
        game.GoToRoom("Garden");
        // No item lies under a button in the rooms as drawn, so the bird is moved under the language button.
        var (min, max) = UIManager.instance.langImage.GetComponent<UiElement>()!.ScreenRect();
        var under = game.Scene.MainCamera!.ScreenToWorldPoint(new Vector3((min + max) / 2, 0));
        var birdItem = game.Item("Bird");
        birdItem.Transform.Position = birdItem.Transform.Position with { X = under.X, Y = under.Y };
        var bird = birdItem.Transform.Position;

        game.TapWorld(bird);
        Assert.False(PrefsManager.instance.IsItemColored("Garden", "Bird"));
        Assert.Equal(0, game.CountPlayed("Bird"));
        Assert.Equal(PlayerData.Languages.Chinese, PrefsManager.instance.GetLanguage());

        UIManager.instance.langImage.SetActive(false);
        game.TapWorld(bird);
        Assert.True(PrefsManager.instance.IsItemColored("Garden", "Bird"));
    }

    [Fact]
    public void WhileASecondFingerIsDown_NoTapIsRouted()
    {
        using var game = new GameHarness();

        game.Backend.SetTouches(new TouchPoint(0, new Vector2(500, 60)));
        game.Step(2);
        game.TapItem("Apple");
        Assert.False(PrefsManager.instance.IsItemColored("Kitchen", "Apple"));
        Assert.Empty(game.SelectClicksPlayed());

        game.Backend.SetTouches();
        game.Step(2);
        game.TapItem("Apple");
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Apple"));
    }

    [Fact]
    public void ATapThatEndsADragOfTheRoom_DoesNothing()
    {
        using var game = new GameHarness();
        // Pressed on the wall above the fridge, the room follows the finger 60 pixels to the right; the finger lets
        // go 98 pixels from where it went down, over the fridge that moved along.
        var press = Fridge with { Y = 377 };
        var release = new Vector2(Fridge.X + 60, 300);
        game.Backend.PressPointer(press);
        game.Step();
        game.Backend.MovePointer(new Vector2(Fridge.X + 30, 340));
        game.Step();
        game.Backend.MovePointer(release);
        game.Step(2);
        Assert.Equal("Fridge", TouchManager.instance.IsRayHitTag("ColorItem", new Vector3(release, 0))?.Name);

        game.Backend.ReleasePointer(release);
        game.Step();

        Assert.True(Vector2.Distance(press, release) < TouchManager.TapDistance);
        Assert.False(PrefsManager.instance.IsItemColored("Kitchen", "Fridge"));
        Assert.Empty(game.SelectClicksPlayed());
    }

    private static void Hold(GameHarness game, Vector2 press, Vector2 release)
    {
        game.Backend.PressPointer(press);
        game.Step(3);
        game.Backend.ReleasePointer(release);
        game.Step();
    }
}
