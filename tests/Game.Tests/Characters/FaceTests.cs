/*
 * Checks the items on the character's face: their offset for each room and gender, the smile that
 * switches them on, and what a tap does while the face is zoomed. The offset is read from
 * FaceParts, a child of the current character, whose position is local to that character. Tests
 * that need a certain room or gender store it in one game and restart into the next; the others
 * begin with the boy in the kitchen. The last two tests tap items of the room during the zoom,
 * where the camera must return before an item may take its colour.
 */
using System.Numerics;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;
using RainbowRooms.Game.Tests.Content;
using static RainbowRooms.Game.Tests.Characters.CharacterMoves;

namespace RainbowRooms.Game.Tests.Characters;

/// <summary>
/// The face: where its items sit in each room, the smile, the items that name themselves in the face zoom, and a
/// tap on the room while the face is zoomed.
/// </summary>
public class FaceTests
{
    /// <summary>
    /// The offsets are for FaceParts as a whole, so the nose and its other children move with it. A
    /// gender without an offset of its own stays at zero, as the layout file test below shows.
    /// </summary>
    [Theory]
    [InlineData("Kitchen", 0.129f, 0.012f, 0f, 0f)]
    [InlineData("Garden", 0.108f, -0.01f, 0f, 0f)]
    [InlineData("Farm", -0.013f, -0.106f, 0f, -0.1f)]
    [InlineData("Savannah", 0f, 0f, 0f, 0.031f)]
    [InlineData("Exterior", 0f, 0f, 0f, 0.092f)]
    [InlineData("Beach", 0f, 0f, 0f, 0f)]
    public void TheFaceItems_SitWhereTheRoomsPictureOfEachGenderHasItsFace(string room, float boyX, float boyY, float girlX, float girlY)
    {
        using var first = new GameHarness();
        StoreStart(room, boy: true);
        using var asBoy = first.Restart();
        Assert.Equal(new Vector3(boyX, boyY, 0), FaceParts().LocalPosition);
        Assert.Equal($"Rooms/{room}/Boy/Boy2", Manager.currCharacter!.PicturePath());

        StoreStart(room, boy: false);
        // Restarted from the second game, so the stored gender is the only thing changed between
        // the two checks.
        using var asGirl = asBoy.Restart();
        Assert.Equal(new Vector3(girlX, girlY, 0), FaceParts().LocalPosition);
        Assert.Equal($"Rooms/{room}/Girl/Girl2", Manager.currCharacter!.PicturePath());
    }

    [Fact]
    public void TheFaceItems_SitWhereTheRoomsLayoutFileSays()
    {
        using var assets = new TestAssetsFolder("Kitchen", "Garden");
        var layout = assets.PathOf("Rooms/Kitchen/room.json");
        var text = File.ReadAllText(layout);
        // Replace returns the text unchanged when it finds nothing, so the entry is checked first;
        // otherwise a reformatted file would make the test fail later for no visible reason.
        Assert.Contains("\"boy\": { \"x\": 0.129, \"y\": 0.012 }", text, StringComparison.Ordinal);
        // Puts an entry for the girl in place of the boy's. One edit thus tests both cases: the
        // boy, now without an entry, falls back to zero, and the girl takes 0.2 and -0.05 from the
        // file.
        File.WriteAllText(layout, text.Replace("\"boy\": { \"x\": 0.129, \"y\": 0.012 }", "\"girl\": { \"x\": 0.2, \"y\": -0.05 }", StringComparison.Ordinal));

        using var first = new GameHarness(new() { AssetsRoot = assets.Root });
        StoreStart("Kitchen", boy: true);
        using var asBoy = first.Restart();
        Assert.Equal(Vector3.Zero, FaceParts().LocalPosition);
        StoreStart("Kitchen", boy: false);
        using var asGirl = asBoy.Restart();
        Assert.Equal(new Vector3(0.2f, -0.05f, 0), FaceParts().LocalPosition);
    }

    [Fact]
    public void TheFaceItems_MoveWithAGenderChangeAndARoomChange()
    {
        using var game = new GameHarness();
        // The swipe turns the boy into the girl, whose kitchen offset is zero where the boy's was
        // 0.129 and 0.012.
        game.SwipeOnCharacter(Tummy, up: false);
        Assert.Equal(Vector3.Zero, FaceParts().LocalPosition);

        game.StepSeconds(0.3f);
        game.Backend.PressKey(Engine.Backends.Key.Right);
        game.StepSeconds(0.3f);
        Assert.Equal("Garden", game.Rooms.GetCurrRoomName());
        game.Backend.PressKey(Engine.Backends.Key.Right);
        game.StepSeconds(0.3f);

        Assert.Equal("Farm", game.Rooms.GetCurrRoomName());
        // Only the girl on the farm has exactly 0 and -0.1 (the boy has -0.013 and -0.106), so the
        // value shows that room and gender were both followed.
        Assert.Equal(new Vector3(0, -0.1f, 0), FaceParts().LocalPosition);
    }

    [Fact]
    public void SmilingTwice_LoadsTheSmilingPictureOnce()
    {
        using var game = new GameHarness();
        game.OpenFaceZoom();
        var character = Manager.currCharacter!;
        // Serves as a marker: changing the picture gives the character a new collider, so the same
        // object later means that no picture was loaded in between.
        var collider = character.GetComponent<PolygonCollider2D>();
        Assert.True(Manager.isSmiling);

        Manager.CharacterSmile(true);

        Assert.Same(collider, character.GetComponent<PolygonCollider2D>());
        Assert.All(ChildColliders(character), Assert.True);
        // The way back does load a picture, which shows that the marker works; it also switches
        // the face items off.
        Manager.CharacterSmile(false);
        Assert.NotSame(collider, character.GetComponent<PolygonCollider2D>());
        Assert.Equal("Rooms/Kitchen/Boy/Boy2", character.PicturePath());
        Assert.All(ChildColliders(character), Assert.False);
    }

    [Theory]
    [InlineData(CharacterView.Regular, false)]
    [InlineData(CharacterView.XRay, false)]
    [InlineData(CharacterView.FaceZoom, true)]
    public void AFaceItem_SaysItsNameAndFlashes_OnlyInTheFaceZoom(CharacterView view, bool speaks)
    {
        using var game = new GameHarness();
        if (view == CharacterView.XRay)
        {
            game.OpenXRay();
        }

        if (view == CharacterView.FaceZoom)
        {
            game.OpenFaceZoom();
        }

        game.StepSeconds(0.6f);
        var nose = FaceParts().Find("Nose")!.SceneObject;
        // Counted before the tap, so that only a sound the tap itself adds makes a difference.
        var selects = game.Played.Count(p => p.ClipName.StartsWith("Select", StringComparison.Ordinal));

        // The same place is tapped in all three views. Outside the face zoom the nose's collider
        // is off, so the tap goes to something else or to nothing.
        game.TapWorld(nose.Transform.Position);
        game.StepSeconds(0.15f);

        Assert.Equal(speaks ? 1 : 0, game.CountPlayed("Nose"));
        // The nose is invisible at rest. At 0.15 s the flash must be showing, and after another
        // 0.6 s its alpha must be back at exactly 0.
        Assert.Equal(speaks, nose.Alpha() > 0f);
        Assert.Equal(speaks ? selects + 1 : selects, game.Played.Count(p => p.ClipName.StartsWith("Select", StringComparison.Ordinal)));
        game.StepSeconds(0.6f);
        Assert.Equal(0f, nose.Alpha());
    }

    [Fact]
    public void AFaceZoomAfterOneThatBecameTheXRayView_StillLetsTheFaceItemsSpeak()
    {
        using var game = new GameHarness();
        game.OpenFaceZoom();
        game.StepSeconds(0.6f);
        // This double tap goes on the tummy, and the one that closes the X-ray view on the leg,
        // where no body part lies in front of the character.
        game.DoubleTap(game.OnCharacter(Tummy));
        game.StepSeconds(0.6f);
        game.DoubleTap(game.OnCharacter(Leg));
        game.StepSeconds(0.6f);
        Assert.True(Manager.IsRegularStatus());
        // The state this test is about: the view is regular, yet the smile was never taken back,
        // while the X-ray view has switched the face colliders off. Opening the zoom must switch
        // them on even though the character is smiling already; a shortcut that skips everything
        // in that case would leave the nose silent.
        Assert.True(Manager.isSmiling);

        game.OpenFaceZoom();
        game.StepSeconds(0.6f);
        game.TapWorld(FaceParts().Find("Nose")!.Position);

        Assert.Equal(1, game.CountPlayed("Nose"));
    }

    [Fact]
    public void InTheFaceZoom_ATapOnAGreyItem_ZoomsOutColoursItAndReturnsToTheRegularView()
    {
        using var game = new GameHarness();
        var apple = game.Item("Apple");
        game.OpenFaceZoom();
        game.StepSeconds(0.6f);

        // The item lies in front of the overlay's tap area, so the tap reaches it although the overlay darkens it.
        game.Backend.Click(game.ScreenOf(apple.Transform.Position));
        game.Step();

        // The tap only starts the way out; the status changes when the camera has arrived.
        Assert.True(Manager.IsZoomingFace());
        game.Step(3);
        // Four frames after the click the item is still grey, because it waits for the camera. Six
        // frames later it has its colour and has played its sound.
        Assert.Equal(RoomManager.GreyTint, apple.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color);
        game.StepSeconds(0.1f);
        Assert.Equal(MainScene.RestCameraSize, game.Camera().OrthographicSize, 3);
        Assert.Equal(Engine.Rendering.Color4.White, apple.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color);
        Assert.Equal(1, game.CountPlayed("Apple"));
        // The child is back in the room: the regular view, the overlay fading out, and the room answering drags.
        Assert.True(Manager.IsRegularStatus());
        Assert.False(Manager.isSmiling);
        game.StepSeconds(0.5f);
        Assert.Equal(0f, game.Rooms.darkScreen.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color.A);
        var floor = game.ScreenOf(new Vector3(-1.2f, -2.4f, 0));
        game.Press(floor);
        game.MovePressed(floor, floor + new Vector2(60, 0), 10);
        // A drag of 60 pixels moves the room only if the game has really left the zoom, which the
        // status alone would not prove.
        Assert.True(game.Rooms.currentRoomHolder.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void InTheFaceZoomOnTheLockedRoom_ATapOnAnItemZoomsOutAndColoursNothing()
    {
        using var first = new GameHarness();
        StoreStart("Beach", boy: true);
        using var game = first.Restart();
        // Confirms the set-up first: in an unlocked room the same tap would colour the boat.
        Assert.True(game.Rooms.IsCurrentRoomLocked());
        var boat = game.Item("Boat");
        game.StepSeconds(0.5f);

        game.OpenFaceZoom();
        game.StepSeconds(0.6f);
        game.Backend.Click(game.ScreenOf(boat.Transform.Position));
        game.StepSeconds(0.6f);

        // The tap still ends the zoom on the locked room; only the colouring is left out, on the
        // screen, in the sounds and in the stored progress.
        Assert.Equal(MainScene.RestCameraSize, game.Camera().OrthographicSize, 3);
        Assert.Equal(RoomManager.GreyTint, boat.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color);
        Assert.Equal(0, game.CountPlayed("Boat"));
        Assert.False(PrefsManager().IsItemColored("Beach", "Boat"));
        // The closing steps leave the overlay over the locked room (at the face zoom's darkness).
        Assert.Equal(0.7f, game.OverlayAlpha(), 3);
    }

    /// <summary>
    /// Looked up anew on each call, because a gender change or a restart replaces the character it
    /// hangs from.
    /// </summary>
    private static Engine.Core.Transform FaceParts() => Manager.currCharacter!.Transform.Find("FaceParts")!;

    private static Game.State.PrefsManager PrefsManager() => Game.State.PrefsManager.instance;
}
