/*
 * Plays the whole game through a GameHarness with simulated swipes, drags and keys, and checks
 * when the character's gender changes and when the room moves instead. A change shows in four
 * places that must agree: the current character object, the stored preference, the changingGender
 * flag and the count of the SwitchGender sound. Manager and PrefsManager.instance are reached
 * statically rather than through the harness, so a test builds its harness before it reads them.
 * Input is followed by stepped frames wherever a test looks at movement or at the end of a change.
 */
using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;
using RainbowRooms.Game.State;
using static RainbowRooms.Game.Tests.Characters.CharacterMoves;

namespace RainbowRooms.Game.Tests.Characters;

/// <summary>
/// The gender change made by a swipe on the character: the slide-and-fade, where the new character comes in from,
/// and the moments it is refused.
/// </summary>
public class GenderTests
{
    /// <summary>
    /// The preference, the current character and the sound switch at once with the swipe; only the
    /// picture takes time. On the 576-pixel screen the girl starts at Y -288 for a swipe up and at
    /// 864 for one down, half a screen beyond the edge, since Y counts from the bottom here.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASwipeOnTheCharacter_SlidesTheOtherGenderInFromTheOppositeEdge(bool up)
    {
        using var game = new GameHarness();
        // Kept from before the swipe, because the manager's current character is replaced by
        // another object and the old one is still checked while it leaves.
        var boy = Manager.currCharacter!;
        Assert.True(PrefsManager.instance.IsCharacterBoy());

        game.SwipeOnCharacter(Tummy, up);

        var girl = Manager.currCharacter!;
        Assert.NotSame(boy, girl);
        Assert.Equal("Rooms/Kitchen/Girl/Girl2", girl.PicturePath());
        Assert.False(PrefsManager.instance.IsCharacterBoy());
        Assert.True(Manager.changingGender);
        Assert.Equal(1, game.CountPlayed("SwitchGender"));
        // Up: in from below the screen, the boy out through the top; down: the other way round.
        Assert.Equal(up ? -0.5f * 576 : 1.5f * 576, game.ScreenOf(girl.Transform.Position).Y, 1);
        Assert.Equal(0f, girl.Alpha());
        var boyBefore = boy.Transform.Position.Y;
        game.Step(5);
        Assert.Equal(up, boy.Transform.Position.Y > boyBefore);
        Assert.True(boy.Alpha() < 1f);

        // Together with the five frames above this outlasts the slide, whose end destroys the boy
        // and clears the flag.
        game.StepSeconds(0.25f);
        Assert.True(boy.IsDestroyed);
        Assert.False(Manager.changingGender);
        Assert.Equal((0f, 0f), (girl.Transform.Position.X, girl.Transform.Position.Y));
        Assert.Equal(SceneDepths.CurrentRoom + SceneDepths.CharacterInHolder, girl.Transform.Position.Z, 3);
        Assert.Equal(1f, girl.Alpha());
        // The holder must have let go of the boy as well; a leftover child would make this two.
        Assert.Single(Manager.characterHolder.Transform.Children, c => c.SceneObject.Name.Contains("Character", StringComparison.Ordinal));
        // After a restart the character can only come from the stored preference, so this shows
        // that the change was saved.
        using var again = game.Restart();
        Assert.Equal("Rooms/Kitchen/Girl/Girl2", Manager.currCharacter!.PicturePath());
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Moment { XRayView, FaceZoom, RoomChange, GenderChange }

    /// <summary>
    /// Each case first brings the game into a state that blocks the change, then swipes and
    /// compares with a snapshot taken just before.
    /// </summary>
    [Theory]
    [InlineData(Moment.XRayView)]
    [InlineData(Moment.FaceZoom)]
    [InlineData(Moment.RoomChange)]
    [InlineData(Moment.GenderChange)]
    public void ASwipeOnTheCharacter_IsRefused(Moment moment)
    {
        using var game = new GameHarness();
        var expectedBoy = true;
        var press = Tummy;
        switch (moment)
        {
            case Moment.XRayView:
                game.OpenXRay();
                game.StepSeconds(0.6f);
                press = Leg;
                break;
            case Moment.FaceZoom:
                game.OpenFaceZoom();
                game.StepSeconds(0.6f);
                break;
            case Moment.RoomChange:
                game.Backend.PressKey(Key.Right);
                // A single frame, so that the room change is still under way when the swipe comes;
                // the assertion makes sure of it.
                game.Step();
                Assert.True(game.Rooms.changingRooms);
                break;
            case Moment.GenderChange:
                // This first swipe is accepted, so six frames later the girl is already the
                // current character and the preference already says girl, while the slide still
                // runs.
                game.SwipeOnCharacter(Tummy, up: true);
                game.Step(6);
                expectedBoy = false;
                break;
        }
        // Taken after the setup, since the gender change case has by now swapped the character and
        // played the sound once; there the count must stay at 1, not 0.
        var shown = Manager.currCharacter!;
        var sounds = game.CountPlayed("SwitchGender");

        game.SwipeOnCharacter(press, up: true);

        Assert.Same(shown, Manager.currCharacter);
        Assert.Equal(expectedBoy, PrefsManager.instance.IsCharacterBoy());
        Assert.Equal(sounds, game.CountPlayed("SwitchGender"));
        if (moment != Moment.GenderChange)
        {
            return;
        }
        // Once the girl has settled, the next swipe brings the boy back.
        game.StepSeconds(0.3f);
        game.SwipeOnCharacter(Tummy, up: false);
        Assert.True(PrefsManager.instance.IsCharacterBoy());
    }

    /// <summary>
    /// Makes the same drag twice, during the change and after it. The second drag proves that the
    /// movement is one the room follows, so the first result is due to the gender change alone.
    /// </summary>
    [Fact]
    public void WhileTheGenderChanges_ADragOnTheRoomLeavesItInPlace_AndAfterwardsTheRoomFollows()
    {
        using var game = new GameHarness();
        var holder = game.Rooms.currentRoomHolder.Transform;
        // On the floor, clear of the character and the items; 45 pixels is a drag but no swipe.
        var floor = game.ScreenOf(new Vector3(-1.2f, -2.4f, 0));

        game.SwipeOnCharacter(Tummy, up: true);
        game.Backend.PressPointer(floor);
        game.Step();
        for (var i = 1; i <= 5; i++)
        {
            game.Backend.MovePointer(floor + new Vector2(9 * i, 0));
            game.Step();
        }
        // The change must have outlasted the drag's six frames, or the unmoved room would prove
        // nothing.
        Assert.True(Manager.changingGender);
        Assert.Equal(RoomManager.CurrentRoomRest, holder.Position);
        // Ends the first gesture and lets the change finish, so the next press starts afresh.
        game.Backend.ReleasePointer(floor + new Vector2(45, 0));
        game.StepSeconds(0.3f);

        game.Backend.PressPointer(floor);
        game.Step();
        for (var i = 1; i <= 5; i++)
        {
            game.Backend.MovePointer(floor + new Vector2(9 * i, 0));
            game.Step();
        }
        // Checked with the pointer still down, while the room hangs on the finger.
        Assert.True(holder.Position.X > 0.1f);
    }

    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.Down)]
    public void TheUpAndDownArrowKeys_AreNoGenderSwipe(Key key)
    {
        using var game = new GameHarness();

        game.Backend.PressKey(key);
        game.StepSeconds(0.5f);

        Assert.True(PrefsManager.instance.IsCharacterBoy());
        Assert.Equal(0, game.CountPlayed("SwitchGender"));
        Assert.Equal("Kitchen", game.Rooms.GetCurrRoomName());
    }

    [Fact]
    public void AHorizontalDragOnTheCharacter_IsNoGenderSwipe()
    {
        using var game = new GameHarness();
        var from = game.OnCharacter(Tummy);

        game.Drag(from, from + new Vector2(120, 0), 3);

        Assert.True(PrefsManager.instance.IsCharacterBoy());
        Assert.Equal(0, game.CountPlayed("SwitchGender"));
    }

    /// <summary>
    /// The start of a movement fixes its direction for the rest of the press. From (60, 80) another
    /// 100 pixels to the right make (160, 80), mostly sideways, yet the room stays. The case (-40,
    /// -40) shows that a tie counts as vertical.
    /// </summary>
    [Theory]
    [InlineData(60f, 80f)]
    [InlineData(-40f, -40f)]
    public void AMovementThatStartsMainlyUpOrDown_LeavesTheRoomInPlace(float dx, float dy)
    {
        using var game = new GameHarness();
        var from = game.OnCharacter(Tummy);

        game.Press(from);
        game.MovePressed(from, from + new Vector2(dx, dy), 4);
        game.MovePressed(from + new Vector2(dx, dy), from + new Vector2(dx + 100, dy), 10);

        Assert.Equal(RoomManager.CurrentRoomRest, game.Rooms.currentRoomHolder.Transform.Position);
    }

    /// <summary>
    /// With (80, 60) the sideways part is larger and the room changes; with (60, 80) the upward
    /// part wins and the gender changes. (-80, -60) is also sideways, but in that direction the
    /// Kitchen stays, with no sound and the room back at rest.
    /// </summary>
    [Theory]
    [InlineData(80f, 60f, false, "Garden")]
    [InlineData(60f, 80f, true, "Kitchen")]
    [InlineData(-80f, -60f, false, "Kitchen")]
    [InlineData(-60f, -80f, true, "Kitchen")]
    public void ASloppyDiagonalSwipeOnTheCharacter_ChangesTheGenderOrTheRoom_AsTheLargerAxisSays(float dx, float dy, bool genderChanges, string roomAfter)
    {
        using var game = new GameHarness();
        var from = game.OnCharacter(Tummy);

        game.Drag(from, from + new Vector2(dx, dy), 5);
        game.StepSeconds(0.5f);

        Assert.Equal(!genderChanges, PrefsManager.instance.IsCharacterBoy());
        Assert.Equal(roomAfter, game.Rooms.GetCurrRoomName());
        Assert.Equal(genderChanges ? 1 : 0, game.CountPlayed("SwitchGender"));
        Assert.Equal(roomAfter == "Kitchen" ? 0 : 1, game.CountPlayed("ChangeRoom"));
        Assert.Equal(RoomManager.CurrentRoomRest, game.Rooms.currentRoomHolder.Transform.Position);
    }
}
