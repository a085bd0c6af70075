using RainbowRooms.Game.Characters;
using static RainbowRooms.Game.Tests.Characters.CharacterMoves;

namespace RainbowRooms.Game.Tests.Characters;

/// <summary>Two presses on the character within a quarter of a second open or close the X-ray view.</summary>
public class DoubleTapTests
{
    [Theory]
    [InlineData(12, true)] // 0.2 s
    [InlineData(14, true)]
    [InlineData(15, false)] // 0.25 s
    [InlineData(20, false)]
    public void TwoPressesOnTheCharacter_OpenTheXRayViewOnlyWhenLessThanAQuarterSecondApart(int framesApart, bool opens)
    {
        using var game = new GameHarness();
        game.Step(30);

        game.DoubleTap(game.OnCharacter(Leg), framesApart);

        Assert.Equal(opens, Manager.IsInternalOrgans());
        Assert.Equal(opens ? 1 : 0, game.CountPlayed("XRay"));
    }

    [Fact]
    public void ThreePressesAFifthOfASecondApart_OpenAndCloseTheXRayView()
    {
        using var game = new GameHarness();
        var leg = game.OnCharacter(Leg);

        game.DoubleTap(leg);
        Assert.True(Manager.IsInternalOrgans());
        game.Step(8);
        game.Tap(leg);

        Assert.True(Manager.IsRegularStatus());
        Assert.Equal(1, game.CountPlayed("StarPeak"));
        game.StepSeconds(0.6f);
        Assert.False(Manager.bodyPartsMask.ActiveSelf);
    }

    [Fact]
    public void TheFirstPressOnANewCharacter_NeverCompletesADoubleTap()
    {
        using var game = new GameHarness();
        // The game has run for one frame: a first press right away is not taken as the second of a pair.
        game.Tap(game.OnCharacter(Leg));
        Assert.True(Manager.IsRegularStatus());

        // The swipe's press lands on the boy; the girl who replaces him is pressed a fifth of a second later.
        game.Step(20);
        game.SwipeOnCharacter(Tummy, up: true);
        var girl = Manager.currCharacter!;
        Assert.Contains("Girl", girl.Name);
        game.Step(2);
        game.Tap(game.OnCharacter(Tummy));

        Assert.True(Manager.IsRegularStatus());
        Assert.Equal(0, game.CountPlayed("XRay"));
    }
}
