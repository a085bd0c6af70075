/*
 * Drives the face zoom with an emulated pinch, a plain drag and the mouse wheel, then checks the
 * character's status, the camera size and how often the opening sound played. Closing depends on
 * how much the spread shrinks from one frame to the next, so the number of frames given to a
 * movement decides the outcome as much as its end points do. Tests that close the zoom first open
 * it and let 0.6 seconds pass.
 */
using System.Numerics;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Setup;
using RainbowRooms.Game.Tests.Characters;
using static RainbowRooms.Game.Tests.Characters.CharacterMoves;

namespace RainbowRooms.Game.Tests.Input;

/// <summary>
/// Two fingers on the desktop: the mouse drags with Ctrl held, and the emulated second finger mirrors it about the
/// screen centre (512, 288), so moving the mouse away from the centre spreads the fingers.
/// </summary>
public class PinchZoomTests
{
    // The first lies on the kitchen's plate (a press there starts no room drag); the others are clear of the HUD.
    private static readonly Vector2 Near = new(774, 233), Far = new(1000, 200), Nearer = new(700, 260);

    /// <summary>
    /// Seen from the centre, Near is about 268 pixels away and Far about 496, so the move nearly
    /// doubles the spread.
    /// </summary>
    [Fact]
    public void ASpread_OpensTheFaceZoom_AndThePinchHandlerPublishesBothFingers()
    {
        using var game = new GameHarness();
        var counted = new List<int>();

        game.Backend.HoldKey(Engine.Backends.Key.LeftControl, true);
        game.Backend.PressPointer(Near);
        game.Step();
        // Read while the button is still down and before any movement: the mirrored finger is
        // published from the press on, not only once the spread changes.
        counted.Add(TarvCameraZoom.instance.fingers.Count);
        game.Backend.MovePointer(Far);
        game.Step();
        game.Backend.ReleasePointer(Far);
        game.Backend.HoldKey(Engine.Backends.Key.LeftControl, false);
        game.Step(2);

        Assert.Equal(2, counted.Single());
        Assert.True(Manager.IsZoomingFace());
        Assert.Equal(1, game.CountPlayed("ZoomIn"));
    }

    [Fact]
    public void AQuickPinch_ClosesTheFaceZoom_AndAPinchStillGoingOnRepeatsTheClosingHarmlessly()
    {
        using var game = new GameHarness();
        game.Pinch(Near, Far, 4);
        game.StepSeconds(0.6f);
        Assert.True(Manager.IsZoomingFace());

        // Two frames in a row each shrink the spread past 1 / 1.15 of the frame before.
        game.Backend.HoldKey(Engine.Backends.Key.LeftControl, true);
        // The distance from the centre goes from about 496 to 343 and then to 190 pixels, ratios
        // of about 1.45 and 1.8, so both frames ask for the closing.
        game.Backend.PressPointer(Far);
        game.Step();
        game.Backend.MovePointer(Vector2.Lerp(Far, Nearer, 0.5f));
        game.Step();
        // The status still reads as zoomed during both pinching frames; it is regular only after
        // the 0.1 seconds that follow the release.
        Assert.True(Manager.IsZoomingFace());
        Assert.False(Manager.isSmiling);
        game.Backend.MovePointer(Nearer);
        game.Step();
        Assert.True(Manager.IsZoomingFace());
        game.Backend.ReleasePointer(Nearer);
        game.Backend.HoldKey(Engine.Backends.Key.LeftControl, false);
        game.StepSeconds(0.1f);

        Assert.True(Manager.IsRegularStatus());
        Assert.Equal(new Vector3(0, 0, -10), game.Camera().Transform.Position);
        Assert.Equal(MainScene.RestCameraSize, game.Camera().OrthographicSize, 3);
        // The camera is back by now, but the overlay and the character's child colliders are
        // checked only after another half second.
        game.StepSeconds(0.5f);
        Assert.Equal(0f, game.OverlayAlpha());
        Assert.All(ChildColliders(Manager.currCharacter!), Assert.False);
        // Still the one sound from the opening, so the repeated closing did not open the zoom
        // again.
        Assert.Equal(1, game.CountPlayed("ZoomIn"));
    }

    [Fact]
    public void ASlowPinch_LeavesTheFaceZoomOpen()
    {
        using var game = new GameHarness();
        game.Pinch(Near, Far, 4);
        game.StepSeconds(0.6f);

        // Over 40 frames each one moves the pointer by under 8 pixels, a ratio of about 1.04 at
        // most, so no single frame passes 1.15 although the whole pinch shrinks the spread by
        // about 2.6.
        game.Pinch(Far, Nearer, 40);
        game.StepSeconds(0.2f);

        Assert.True(Manager.IsZoomingFace());
        Assert.Equal(1.72f, game.Camera().OrthographicSize, 3);
    }

    [Fact]
    public void InTheXRayView_NoPinchOrWheelHasAnyEffect_AndTheFingerListIsNotRefreshed()
    {
        using var game = new GameHarness();
        game.OpenXRay();
        game.StepSeconds(0.6f);
        // Taken before any gesture, as the value that must still stand at the end.
        var published = TarvCameraZoom.instance.fingers.Count;

        game.Pinch(Near, Far, 4);
        game.Wheel(1);
        // Ctrl and the pointer stay down through the checks, so a refreshed list would hold two
        // fingers at that moment.
        game.Backend.HoldKey(Engine.Backends.Key.LeftControl, true);
        game.Backend.PressPointer(Near);
        game.Step(2);

        Assert.True(Manager.IsInternalOrgans());
        Assert.Equal(published, TarvCameraZoom.instance.fingers.Count);
        Assert.Equal(0, game.CountPlayed("ZoomIn"));
        Assert.Equal(2.13f, game.Camera().OrthographicSize, 3);
    }

    [Fact]
    public void OneFingerDraggingAcrossTheScreen_NeverOpensTheFaceZoom()
    {
        using var game = new GameHarness();

        // The path is the one that opens the zoom in the pinch tests, but without Ctrl there is no
        // second finger.
        game.Drag(Near, Far, 40);
        game.Step();

        Assert.True(Manager.IsRegularStatus());
        Assert.Equal(0, game.CountPlayed("ZoomIn"));
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void TheWheel_OpensTheFaceZoomAwayFromTheUser_AndClosesItTowards(float notches, bool opens)
    {
        using var game = new GameHarness();
        // The closing case needs an open zoom to start from, so one notch the other way comes
        // first.
        if (!opens)
        {
            game.Wheel(1);
            game.StepSeconds(0.6f);
        }

        game.Wheel(notches);
        game.StepSeconds(0.2f);

        Assert.Equal(opens, Manager.IsZoomingFace());
        Assert.Equal(opens ? 1.72f : MainScene.RestCameraSize, game.Camera().OrthographicSize, 3);
    }
}
