/*
 * Plays the moves between the regular view, the X-ray view and the face zoom, and checks status,
 * camera, overlay, mask and colliders along the way. A move usually sets the manager's status
 * first and lets camera, mask and overlay follow over some frames, so many tests assert once right
 * after the input and again after a wait. Leaving the face zoom by a pinch or a room change is the
 * other way round: the status waits for the camera. Drawn and DrawIndex read the last frame's draw
 * commands, for checks on what really reaches the screen. Unless a test stores another start, the
 * game begins with the boy in the kitchen.
 */
using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;
using RainbowRooms.Game.State;
using static RainbowRooms.Game.Tests.Characters.CharacterMoves;

namespace RainbowRooms.Game.Tests.Characters;

/// <summary>
/// The character's three views and the moves between them: the double tap, the spread and the pinch, the tap on the
/// dark overlay and the room change.
/// </summary>
public class CharacterViewTests
{
    [Theory]
    [InlineData(true, "Character/Inside/Boy/Boy", 0.27f, 0.21f)]
    [InlineData(false, "Character/Inside/Girl/Girl", 0.13f, 0.08f)]
    public void ADoubleTap_SweepsTheMaskDownOverTheCharacterAndClosesInOnTheBody(bool boy, string xRayPicture, float partsY, float cameraY)
    {
        // The first game is there only to store the room and the gender; they must be stored
        // before Restart, because a game takes them up as it begins.
        using var first = new GameHarness();
        StoreStart("Kitchen", boy);
        using var game = first.Restart();
        var mask = Manager.bodyPartsMask;
        // The sprite's own height times the scale inherited from its parents gives the height in
        // world units, which can be compared with positions.
        var maskHeight = mask.GetComponent<SpriteMask>()!.Sprite!.Size.Y * mask.Transform.LossyScale.Y;
        Assert.False(mask.ActiveSelf);
        // At rest the mask is one mask-height up, half as big again as the X-ray picture.
        Assert.Equal(Manager.characterMuscle.GetComponent<SpriteRenderer>()!.WorldSize.Y * 1.5f, maskHeight, 3);
        Assert.Equal(maskHeight, mask.Transform.Position.Y, 3);
        Assert.Equal(xRayPicture, Manager.characterMuscle.PicturePath());
        Assert.Equal(partsY, BodyParts.Transform.Position.Y, 3);

        game.OpenXRay();
        // The status, the sound and the colliders have changed by the end of the double tap,
        // before the sweep is over. Body parts and face items swap roles, so a tap cannot reach a
        // face item in this view.
        Assert.True(Manager.IsInternalOrgans());
        Assert.Equal(1, game.CountPlayed("XRay"));
        Assert.All(ChildColliders(BodyParts), Assert.True);
        Assert.All(ChildColliders(Manager.currCharacter!), Assert.False);
        game.StepSeconds(0.15f);
        // Half way, the X-ray shows over the top of the character but not yet over its feet (screen y grows down).
        var character = Drawn(game, Manager.currCharacter!.PicturePath()!);
        var xRay = Drawn(game, xRayPicture);
        // With the character drawn from y 100 to y 700, a mask reaching from above 100 down to 400
        // passes: its lower edge lies between head and feet.
        Assert.True(xRay.MaskMin.Y <= character.TopLeft.Y && xRay.MaskMax.Y > character.TopLeft.Y && xRay.MaskMax.Y < character.BottomLeft.Y,
            "the mask should be half way down");

        // Together with the 0.15 s above this makes 0.55 s, by which time the sweep, the overlay's
        // fade and the camera move have ended.
        game.StepSeconds(0.4f);
        Assert.Equal(0.7f, game.OverlayAlpha(), 3);
        Assert.Equal(0f, mask.Transform.Position.Y, 3);
        Assert.Equal(2.13f, game.Camera().OrthographicSize, 3);
        Assert.Equal(new Vector3(0, cameraY, -10), game.Camera().Transform.Position);
        character = Drawn(game, Manager.currCharacter!.PicturePath()!);
        xRay = Drawn(game, xRayPicture);
        // At the end the mask must enclose the character's picture on all four sides, or a strip
        // of the ordinary character would show beside its X-ray.
        Assert.True(xRay.MaskMin.X <= character.TopLeft.X && xRay.MaskMax.X >= character.TopRight.X &&
                    xRay.MaskMin.Y <= character.TopLeft.Y && xRay.MaskMax.Y >= character.BottomLeft.Y, "the mask should cover the character");
        // Back to front: the room, the overlay, the character, its X-ray picture, the body parts.
        var order = new[] { "Rooms/Kitchen/Background", "Other/DarkScreen", character.Texture!.Name, xRayPicture, "Character/Inside/Grey/Heart" }
            .Select(name => DrawIndex(game, name)).ToList();
        // Later commands are drawn over earlier ones, so indices that are already in rising order
        // mean the pictures are stacked as listed.
        Assert.Equal(order.Order().ToList(), order);
    }

    [Fact]
    public void ASecondDoubleTap_SweepsTheMaskOnDownAndReturnsTheCameraAndTheRoom()
    {
        using var game = new GameHarness();
        game.OpenXRay();
        game.StepSeconds(0.6f);
        // The place where the open mask covers the character, with the height set to exactly 0;
        // the check after the closing compares against it.
        var maskRest = Manager.bodyPartsMask.Transform.Position with { Y = 0 };

        // The same double tap on the leg closes the view when it is already open.
        game.OpenXRay();
        Assert.True(Manager.IsRegularStatus());
        Assert.Equal(1, game.CountPlayed("StarPeak"));
        Assert.All(ChildColliders(BodyParts), Assert.False);
        game.StepSeconds(0.15f);
        // Half way, the character's top is uncovered while the X-ray still shows over its feet.
        var character = Drawn(game, "Rooms/Kitchen/Boy/Boy2");
        var xRay = Drawn(game, "Character/Inside/Boy/Boy");
        // The mirror image of the opening: with the character from y 100 to y 700, a mask from 400
        // to beyond 700 leaves the head uncovered and still hides the feet.
        Assert.True(xRay.MaskMin.Y > character.TopLeft.Y && xRay.MaskMin.Y < character.BottomLeft.Y && xRay.MaskMax.Y >= character.BottomLeft.Y,
            "the mask should be leaving downwards");
        // The camera is back while the mask is still on its way, so the two do not end together.
        Assert.Equal(new Vector3(0, 0, -10), game.Camera().Transform.Position);
        Assert.Equal(MainScene.RestCameraSize, game.Camera().OrthographicSize, 3);

        game.StepSeconds(0.3f);
        Assert.False(Manager.bodyPartsMask.ActiveSelf);
        Assert.NotEqual(maskRest, Manager.bodyPartsMask.Transform.Position);
        // The mask leaves downwards but ends up above the character again, switched off, so that
        // the next opening can sweep down from the top.
        Assert.True(Manager.bodyPartsMask.Transform.Position.Y > 2f);
        Assert.Equal(0f, game.OverlayAlpha());
        Assert.DoesNotContain(game.Scene.LastFrame.Commands.ToArray(), c => c.Texture?.Name == "Character/Inside/Boy/Boy");
    }

    [Fact]
    public void ASpread_ZoomsOntoTheSmilingFaceAndMakesTheFaceItemsTappable()
    {
        using var game = new GameHarness();
        var before = Manager.lastCharStatusChangeTime;

        game.OpenFaceZoom();

        // The zoom counts as open before the camera arrives: status, smiling picture (Boy1) and
        // face colliders are checked without any wait.
        Assert.True(Manager.IsZoomingFace());
        Assert.True(Manager.lastCharStatusChangeTime > before);
        Assert.Equal("Rooms/Kitchen/Boy/Boy1", Manager.currCharacter!.PicturePath());
        Assert.All(ChildColliders(Manager.currCharacter!), Assert.True);
        game.StepSeconds(0.5f);
        // Single throws unless the sound was played exactly once, so this line checks the count as
        // well as the volume.
        Assert.Equal(0.15f, game.Played.Single(p => p.ClipName == "ZoomIn").Volume);
        Assert.Equal(1.72f, game.Camera().OrthographicSize, 3);
        Assert.Equal(new Vector3(0, 1.1f, -10), game.Camera().Transform.Position);
        Assert.Equal(0.7f, game.OverlayAlpha(), 3);
        Assert.Contains("Finished", game.Log.Recent);
    }

    [Fact]
    public void ADoubleTapInTheFaceZoom_OpensTheXRayViewAndTheSmileStays()
    {
        using var game = new GameHarness();
        game.OpenFaceZoom();
        game.StepSeconds(0.2f);

        game.DoubleTap(game.OnCharacter(Tummy));

        Assert.True(Manager.IsInternalOrgans());
        // The picture and the face colliders are separate here: the smiling Boy1 stays while the
        // items on the face stop taking taps.
        Assert.Equal("Rooms/Kitchen/Boy/Boy1", Manager.currCharacter!.PicturePath());
        Assert.All(ChildColliders(Manager.currCharacter!), Assert.False);
        game.StepSeconds(0.2f);
        // 2.13 is the X-ray view's camera size; the face zoom's would be 1.72.
        Assert.Equal(2.13f, game.Camera().OrthographicSize, 3);
    }

    [Fact]
    public void APinch_ClosesTheFaceZoomWhenTheCameraIsBack_AndAPinchMeanwhileRepeatsTheClosingHarmlessly()
    {
        using var game = new GameHarness();
        game.OpenFaceZoom();
        game.StepSeconds(0.6f);

        game.PinchClosed();
        // The smile and the face colliders go at once, but the status remains face zoom until the
        // camera is back at rest.
        Assert.True(Manager.IsZoomingFace());
        Assert.Equal("Rooms/Kitchen/Boy/Boy2", Manager.currCharacter!.PicturePath());
        Assert.All(ChildColliders(Manager.currCharacter!), Assert.False);
        game.Step(3);
        // Three frames, or 0.05 s, into the closing the status still says face zoom, so this
        // second pinch runs into a closing already under way.
        game.PinchClosed();
        Assert.True(Manager.IsZoomingFace());

        game.StepSeconds(0.1f);
        Assert.True(Manager.IsRegularStatus());
        Assert.Equal(new Vector3(0, 0, -10), game.Camera().Transform.Position);
        Assert.Equal(MainScene.RestCameraSize, game.Camera().OrthographicSize, 3);
        game.StepSeconds(0.5f);
        Assert.Equal(0f, game.OverlayAlpha());
        // Neither pinch plays the opening sound, so the count is still the one from the first
        // zoom.
        Assert.Equal(1, game.CountPlayed("ZoomIn"));
        // And the face zoom opens again as the first time.
        game.OpenFaceZoom();
        Assert.True(Manager.IsZoomingFace());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ATapOnTheDarkOverlay_ReturnsToTheRegularViewAtOnce_UnlessTheCharacterIsUnderIt(bool faceZoom, bool onCharacter)
    {
        using var game = new GameHarness();
        if (faceZoom)
        {
            game.OpenFaceZoom();
        }
        else
        {
            game.OpenXRay();
        }

        game.StepSeconds(0.6f);
        // The place on the character depends on the view. In the X-ray view the tummy has body
        // parts in front, so the leg is used. In the face zoom the leg is out of sight: taking the
        // camera size as half the view's height, the view ends at 1.1 - 1.72 = -0.62, above a leg
        // at -1.3.
        var place = onCharacter ? game.OnCharacter(faceZoom ? Tummy : Leg) : game.ScreenOf(new Vector3(1.2f, 0.3f, 0));

        game.Tap(place);

        // No step between the tap and this check: the status must already have changed. On the
        // character, a single tap is only half of a double tap and leaves the view open.
        Assert.Equal(!onCharacter, Manager.IsRegularStatus());
        if (onCharacter)
        {
            return;
        }

        // The status is regular already; this wait is for the camera, the overlay and the mask.
        game.StepSeconds(0.6f);
        Assert.Equal(MainScene.RestCameraSize, game.Camera().OrthographicSize, 3);
        Assert.Equal(0f, game.OverlayAlpha());
        Assert.False(Manager.bodyPartsMask.ActiveSelf);
        Assert.Equal("Rooms/Kitchen/Boy/Boy2", Manager.currCharacter!.PicturePath());
    }

    [Fact]
    public void ARoomChangeInTheXRayView_ReturnsToTheRegularViewAsTheSlideStarts()
    {
        using var game = new GameHarness();
        game.OpenXRay();
        game.StepSeconds(0.6f);

        game.Backend.PressKey(Key.Right);
        // A single frame is enough for the room change to begin and for the X-ray view to be left,
        // unlike in the face zoom, where the camera comes back first.
        game.Step();

        Assert.True(game.Rooms.changingRooms);
        Assert.True(Manager.IsRegularStatus());
        // The picture of the insides goes at once rather than being swept off: the character never slides out from
        // under it.
        Assert.False(Manager.bodyPartsMask.ActiveSelf);
        // The character stands in the current room's holder and slides out with it.
        game.Step(3);
        Assert.True(Manager.currCharacter!.Transform.Position.X > 1f);
        // Equal x on a frame in the middle of the slide shows that character and room move as one.
        Assert.Equal(game.Rooms.currentRoomHolder.Transform.Position.X, Manager.currCharacter!.Transform.Position.X, 3);
        game.StepSeconds(0.6f);
        Assert.Equal("Garden", game.Rooms.GetCurrRoomName());
        Assert.Equal(MainScene.RestCameraSize, game.Camera().OrthographicSize, 3);
        Assert.False(Manager.bodyPartsMask.ActiveSelf);
    }

    [Fact]
    public void ARoomChangeInTheFaceZoom_BringsTheCameraBackFirst_ThenLeavesTheZoomAndSlides()
    {
        using var game = new GameHarness();
        game.OpenFaceZoom();
        game.StepSeconds(0.6f);
        // Taken before the key press, to watch the room that is showing when the change is asked
        // for.
        var holder = game.Rooms.currentRoomHolder.Transform;

        game.Backend.PressKey(Key.Right);
        game.Step();
        Assert.True(game.Rooms.changingRooms);
        Assert.True(Manager.IsZoomingFace());
        game.Step(4);
        Assert.True(Manager.IsZoomingFace());
        // Five frames after the key press the change is already flagged, but the room has not
        // moved because the camera is still returning.
        Assert.Equal(RoomManager.CurrentRoomRest, holder.Position);

        game.Step(3);
        // Now 1 + 4 + 3 = 8 frames after the key press. The zoom must end between the fifth and
        // the eighth frame, with the camera at its rest size.
        Assert.True(Manager.IsRegularStatus());
        Assert.Equal(MainScene.RestCameraSize, game.Camera().OrthographicSize, 3);
        game.StepSeconds(0.3f);
        Assert.Equal("Garden", game.Rooms.GetCurrRoomName());
        Assert.Equal("Rooms/Garden/Boy/Boy2", Manager.currCharacter!.PicturePath());
    }

    /// <summary>
    /// Throws when the texture was drawn not at all or more than once, so each call also asserts
    /// that there is exactly one such command.
    /// </summary>
    private static DrawCommand Drawn(GameHarness game, string textureName) =>
        game.Scene.LastFrame.Commands.ToArray().Single(c => c.Texture?.Name == textureName);

    /// <summary>
    /// Gives the first command that uses the texture, or -1 when there is none.
    /// </summary>
    private static int DrawIndex(GameHarness game, string textureName) =>
        Array.FindIndex(game.Scene.LastFrame.Commands.ToArray(), c => c.Texture?.Name == textureName);

    [Fact]
    public void InTheXRayView_ADragLeavesTheRoomAndTheCharacterUnderTheXRayPicture()
    {
        using var game = new GameHarness();
        game.OpenXRay();
        game.StepSeconds(0.6f);
        var characterAt = Manager.currCharacter!.Transform.Position;
        var floor = game.ScreenOf(new Vector3(-1.2f, -1.9f, 0));

        game.Press(floor);
        // The pointer stays down after these 20 frames, so the checks below see the room in the
        // middle of a drag. In the regular view such a drag would pull the room along.
        game.MovePressed(floor, floor + new Vector2(150, 0), 20);

        Assert.Equal(RoomManager.CurrentRoomRest, game.Rooms.currentRoomHolder.Transform.Position);
        Assert.Equal(characterAt, Manager.currCharacter!.Transform.Position);
        Assert.True(Manager.IsInternalOrgans());
        // Held long enough that the lift is no swipe.
        game.Step(30);
        game.Release(floor + new Vector2(150, 0));
        game.StepSeconds(0.5f);
        // Neither the drag nor the lift may have changed the room, even after half a second for a
        // slide to play out.
        Assert.Equal("Kitchen", game.Rooms.GetCurrRoomName());
    }

    [Theory]
    [InlineData("Chair1")]
    [InlineData("Apple")]
    public void InTheXRayView_ATapOnADarkenedItem_ClosesTheXRayAndColoursNothing(string item)
    {
        using var game = new GameHarness();
        game.OpenXRay();
        game.StepSeconds(0.6f);
        // Worked out after the wait, because the zoomed camera puts the item at another place on
        // the screen.
        var onItem = game.ScreenOf(game.Item(item).Transform.Position);
        // Makes sure that the item itself, not the overlay, is in front at this point. The view
        // therefore has to close through a tap that lands on an item.
        Assert.Same(game.Item(item), game.FrontObjectAt(onItem));

        game.Tap(onItem);
        game.StepSeconds(0.6f);

        Assert.True(Manager.IsRegularStatus());
        // The stored progress is checked too, since an item coloured by mistake would still be
        // coloured after a restart.
        Assert.False(PrefsManager.instance.IsItemColored("Kitchen", item));
        Assert.Equal(0, game.CountPlayed(item));
        Assert.Equal(0f, game.OverlayAlpha());
        Assert.Equal(MainScene.RestCameraSize, game.Camera().OrthographicSize, 3);
    }

    [Fact]
    public void AnXRayOpenedJustAfterARoomChange_StaysDark_AndATapBesideTheCharacterClosesIt()
    {
        using var game = new GameHarness();
        game.Backend.PressKey(Key.Right);
        game.Step();
        // The wait ends as soon as the change is over, not after a fixed time, so that the
        // overlay's fade is still running when the view opens.
        Assert.True(game.StepUntil(() => !game.Rooms.changingRooms));
        Assert.Equal("Garden", game.Rooms.GetCurrRoomName());

        // At once, while the overlay's fade out after the change still has most of its half second to run.
        game.DoubleTap(game.OnCharacter(Leg), framesApart: 6);
        Assert.True(Manager.IsInternalOrgans());
        // Longer than what is left of the half-second fade: if that fade were still running
        // against the new one, the overlay would end up clear instead of at 0.7.
        game.StepSeconds(1f);

        Assert.Equal(0.7f, game.OverlayAlpha(), 3);
        var beside = game.ScreenOf(new Vector3(-1.3f, 1.9f, 0));
        // Nothing of the room's items or the character is there: the overlay catches the tap.
        Assert.Equal("DarkScreen", game.FrontObjectAt(beside)?.Tag);
        game.Tap(beside);
        Assert.True(Manager.IsRegularStatus());
    }
}
