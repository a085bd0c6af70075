/*
 * Feeds scripted pointer, key, wheel and touch input into a TestScene and checks what its Gestures
 * report. Input set on the Backend is seen only when Step runs a frame, so the tests alternate
 * between setting input and stepping. A lifted finger stays listed with Up set for one frame and
 * is gone after the next Step, which is why several tests step once more before expecting an empty
 * list.
 */
using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Gestures;

namespace RainbowRooms.Engine.Tests.Gestures;

/// <summary>
/// Fingers, swipes and the pinch from the pointer, the control-drag second finger, the wheel and touches.
/// </summary>
public class GestureTests
{
    /// <summary>
    /// The cases bracket both limits: 200 px in 0.2 s and 120 px in 0.3 s are swipes, while 30 px
    /// in 0.1 s is too short and 300 px in 0.7 s too slow.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, 0.2f, true)]
    [InlineData(0f, -120f, 0.3f, true)]
    [InlineData(30f, 0f, 0.1f, false)]
    [InlineData(300f, 0f, 0.7f, false)]
    public void QuickFarRelease_IsASwipeThatStillCountsItsFinger(float dx, float dy, float seconds, bool isSwipe)
    {
        using var t = new TestScene();
        var swipes = new List<(Vector2 Delta, int Fingers)>();
        // The finger count is read inside the handler, because the lifted finger must still be
        // listed while the event is raised.
        t.Scene.Gestures.FingerSwiped += f => swipes.Add((f.SwipeScreenDelta, t.Scene.Gestures.Fingers.Count));
        var start = new Vector2(400, 300);
        t.Backend.PressPointer(start);
        t.Step();
        t.Backend.MovePointer(start + new Vector2(dx, dy) * 0.5f);
        // One frame is held back because the Step after the release supplies it, so press to
        // release lasts `seconds` in total.
        t.StepSeconds(seconds - TestScene.Frame);
        t.Backend.ReleasePointer(start + new Vector2(dx, dy));
        t.Step();

        if (!isSwipe) { Assert.Empty(swipes); return; }
        var swipe = Assert.Single(swipes);
        Assert.Equal(new Vector2(dx, dy), swipe.Delta);
        Assert.Equal(1, swipe.Fingers);
        t.Step();
        Assert.Empty(t.Scene.Gestures.Fingers);
    }

    [Fact]
    public void ControlDrag_AddsAMirroredSecondFinger_AndSpreadingGivesARatioBelowOne()
    {
        using var t = new TestScene(1000, 600);
        var fingers = new List<Finger>();
        t.Backend.HoldKey(Key.LeftControl, true);
        t.Backend.PressPointer(new Vector2(550, 300));
        t.Step();
        t.Backend.MovePointer(new Vector2(600, 300));
        t.Step();
        t.Scene.Gestures.GetFingers(fingers, ignoreStartedOverGui: true, ignoreIsOverGui: false);

        Assert.Equal(2, fingers.Count);
        Assert.Equal(new Vector2(400, 300), fingers.Single(f => f.Index == Finger.EmulatedIndex).ScreenPosition);
        // The second finger mirrors the pointer about the window centre (500, 300). As the pointer
        // goes from 550 to 600 the mirror goes from 450 to 400, so the gap grows from 100 to 200
        // and old over new gives 0.5.
        Assert.Equal(0.5f, t.Scene.Gestures.GetPinchRatio(fingers, 0f), 4);
        Assert.Equal(new Vector2(500, 300), t.Scene.Gestures.GetScreenCenter(fingers));

        // The list still holds two fingers here, so an unmet count must also clear what the caller
        // passed in.
        t.Scene.Gestures.GetFingers(fingers, true, false, requiredCount: 3);
        Assert.Empty(fingers);
    }

    /// <summary>
    /// The ratio is 1 + notches * sensitivity: one notch back at 0.2 gives 0.8, and no notches or
    /// no sensitivity leave the neutral 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 1.2f)]
    [InlineData(-1f, 0.2f, 0.8f)]
    [InlineData(0f, 0.2f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void Wheel_StandsInForThePinchWithFewerThanTwoFingers(float notches, float sensitivity, float ratio)
    {
        using var t = new TestScene();
        t.Backend.ScrollWheel(notches);
        t.Step();
        Assert.Equal(ratio, t.Scene.Gestures.GetPinchRatio(Array.Empty<Finger>(), sensitivity), 5);
    }

    [Fact]
    public void PressAndReleaseInOneFrame_ListsOneLiftedFingerForThatFrame()
    {
        using var t = new TestScene();
        t.Backend.Click(new Vector2(10, 10));
        t.Step();
        var finger = Assert.Single(t.Scene.Gestures.Fingers);
        Assert.True(finger.Up);
        t.Step();
        Assert.Empty(t.Scene.Gestures.Fingers);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TouchesWhoseFirstDrivesThePointer_AreOneFingerEach(int touchCount)
    {
        using var t = new TestScene();
        var touches = Enumerable.Range(0, touchCount).Select(i => new TouchPoint(i, new Vector2(300 + 100 * i, 300))).ToArray();
        t.Backend.SetPointerFollowsTouch(true);
        t.Backend.SetTouches(touches);
        t.Backend.PressPointer(touches[0].Position);
        t.Step();

        Assert.Equal(touchCount, t.Scene.Gestures.Fingers.Count);
        // The pointer repeats the first touch, so counting both would give one finger too many.
        // Indices are the touch Id plus 1, and both sides are sorted so that list order does not
        // matter.
        Assert.Equal(touches.Select(touch => touch.Id + 1).Order(), t.Scene.Gestures.Fingers.Select(f => f.Index).Order());

        t.Backend.SetTouches();
        t.Backend.ReleasePointer(touches[0].Position);
        t.Step();
        Assert.Equal(touchCount, t.Scene.Gestures.Fingers.Count(f => f.Up));
        t.Step();
        Assert.Empty(t.Scene.Gestures.Fingers);
    }

    [Fact]
    public void AQuickTouchSwipeThatDrivesThePointer_IsOneSwipe()
    {
        using var t = new TestScene();
        var swipes = new List<Finger>();
        t.Scene.Gestures.FingerSwiped += swipes.Add;
        var start = new Vector2(200, 300);
        t.Backend.SetPointerFollowsTouch(true);
        t.Backend.SetTouches(new TouchPoint(0, start));
        t.Backend.PressPointer(start);
        t.Step();
        // Touch and pointer move together in every frame, as one physical finger would; handled as
        // two fingers they would raise two swipes.
        t.Backend.SetTouches(new TouchPoint(0, start + new Vector2(200, 0)));
        t.Backend.MovePointer(start + new Vector2(200, 0));
        t.Step();
        t.Backend.SetTouches();
        t.Backend.ReleasePointer(start + new Vector2(200, 0));
        t.Step();

        var swipe = Assert.Single(swipes);
        Assert.Equal(new Vector2(200, 0), swipe.SwipeScreenDelta);
    }
}
