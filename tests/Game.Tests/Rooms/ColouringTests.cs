/*
 * Colours kitchen items through a GameHarness and checks what follows on screen, in the sounds
 * played and in the stored preferences. Some tests send a real tap through the input, others call
 * RoomManager.ColorItem directly to get through a whole room quickly. Effects that need time, such
 * as the burst and the white screen, are checked after stepping the game past their length.
 * PrefsManager.instance is read afresh for each check, also after a restart.
 */
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Rooms;

/// <summary>
/// Colouring a room's items by tapping them: the colour, the spoken name, the pulse, the burst and the finished room.
/// </summary>
public class ColouringTests
{
    [Fact]
    public void TappingAGreyItem_ColoursItSpeaksItsNameAndPulses()
    {
        using var game = new GameHarness();
        var apple = game.Item("Apple");
        Assert.Equal(RoomManager.GreyTint, apple.GetComponent<SpriteRenderer>()!.Color);

        game.TapItem("Apple");
        // Read straight after the tap, before more frames run, because a pulse is a passing tween;
        // the result is asserted further down.
        var pulsing = game.Scene.Tweens.IsTweening(apple.Transform);
        game.Step();

        var renderer = apple.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Color4.White, renderer.Color);
        // The tint and the picture are separate: a coloured item needs both white as its tint and
        // the sprite from the Color folder. Assert.Same relies on the resources handing back the
        // same sprite object for the same path.
        Assert.Same(game.Scene.Resources.LoadSprite("Rooms/Kitchen/Color/Apple"), renderer.Sprite);
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Apple"));
        Assert.True(pulsing);
        Assert.Equal(1, game.CountPlayed("Apple"));
        Assert.Contains(game.Played, p => p.ClipName.StartsWith("Select", StringComparison.Ordinal));
        Assert.NotNull(game.Scene.Find("ColorBurst"));
    }

    [Fact]
    public void ColouringEveryItem_FinishesTheRoomOnce_AndItStaysFinishedAfterARestart()
    {
        using var game = new GameHarness();
        // The names are collected up front from the holder's children, so both passes and the
        // check after the restart use the same list.
        var items = Enumerable.Range(0, game.Rooms.GetRoomItemsNum())
            .Select(i => game.Rooms.GetRoomItems(game.Rooms.currentRoomHolder)!.Transform.GetChild(i).SceneObject.Name).ToList();
        foreach (var name in items)
        {
            game.Rooms.ColorItem(game.Rooms.currentRoomHolder, game.Item(name), true);
        }

        game.Step(2);
        // Every item is coloured already, so this second pass must not finish the room again; the
        // count of one "RoomComplete" below covers both passes.
        foreach (var name in items)
        {
            game.Rooms.ColorItem(game.Rooms.currentRoomHolder, game.Item(name), true);
        }

        game.StepSeconds(0.6f);

        Assert.Equal(1, game.CountPlayed("RoomComplete"));
        Assert.True(PrefsManager.instance.IsRoomAlreadyFinished("Kitchen"));
        Assert.False(UIManager().whiteScreen.ActiveSelf);

        // The two records differ in how long they last: the finished flag survives the restart,
        // while the item colours do not, so the room starts grey again.
        using var again = game.Restart();
        Assert.True(PrefsManager.instance.IsRoomAlreadyFinished("Kitchen"));
        Assert.False(PrefsManager.instance.IsItemColored("Kitchen", items[0]));
        Assert.Equal(RoomManager.GreyTint, again.Item(items[0]).GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void TheColourBurst_AppearsWhereTheFingerTapped_AndRemovesItselfWhenItsEffectEnds()
    {
        using var game = new GameHarness();
        // The finger lands 12 pixels right of and 9 above the item's centre, so a burst placed on
        // the item instead of under the finger would fail.
        var finger = game.ScreenOf(game.Item("Apple").Transform.Position) + new System.Numerics.Vector2(12, -9);

        game.Tap(finger);
        var burst = game.Scene.Find("ColorBurst");
        Assert.NotNull(burst);
        Assert.Equal(finger.X, game.ScreenOf(burst.Transform.Position).X, 2);
        Assert.Equal(finger.Y, game.ScreenOf(burst.Transform.Position).Y, 2);

        // Waits a tenth of a second beyond the burst's own length. The reference taken earlier
        // then shows that the object itself was destroyed, not just that it can no longer be found
        // by name.
        game.StepSeconds(Game.Presentation.ColorBurst.Seconds + 0.1f);
        Assert.Null(game.Scene.Find("ColorBurst"));
        Assert.True(burst.IsDestroyed);
    }

    /// <summary>
    /// The method has the same name as the type, so the type is written with its namespace here and
    /// callers write UIManager() with brackets.
    /// </summary>
    private static Game.Presentation.UIManager UIManager() => Game.Presentation.UIManager.instance;
}
