using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Ui;

namespace RainbowRooms.Engine.Gestures;

/// <summary>
/// The fingers of the current frame, made from the window's mouse and touches (step 1), the swipes they make
/// (raised in step 3, after the components' ticks), the pinch ratio and the centre of a set of fingers.
/// </summary>
public sealed class GestureSystem
{
    private readonly List<Finger> fingers = new();
    private readonly List<Finger> swiped = new();
    private readonly UiSystem ui;

    internal GestureSystem(UiSystem ui) => this.ui = ui;

    /// <summary>
    /// A finger lifted within this many seconds of going down, having moved far enough, made a swipe.
    /// </summary>
    public float SwipeMaxSeconds { get; set; } = 0.5f;

    /// <summary>The least movement of a swipe, in screen pixels (the window scales it with its size).</summary>
    public float SwipeMinPixels { get; set; } = 50f;

    /// <summary>Wheel notches this frame, positive away from the user.</summary>
    public float Wheel { get; private set; }

    public IReadOnlyList<Finger> Fingers => fingers;

    /// <summary>Raised once for each finger that ended a swipe in this frame.</summary>
    public event Action<Finger>? FingerSwiped;

    /// <summary>
    /// The fingers down now or lifted this frame, without those the settings exclude. With requiredCount above 0,
    /// no finger counts unless exactly that many are listed; with requiredSelected, none unless it answers true.
    /// </summary>
    public void GetFingers(List<Finger> into, bool ignoreStartedOverGui, bool ignoreIsOverGui, int requiredCount = 0, Func<bool>? requiredSelected = null)
    {
        into.Clear();
        if (requiredSelected != null && !requiredSelected())
        {
            return;
        }

        foreach (var finger in fingers)
        {
            if (ignoreStartedOverGui && finger.StartedOverGui)
            {
                continue;
            }

            if (ignoreIsOverGui && finger.IsOverGui)
            {
                continue;
            }

            into.Add(finger);
        }
        if (requiredCount > 0 && into.Count != requiredCount)
        {
            into.Clear();
        }
    }

    /// <summary>
    /// Spread on the previous frame over spread now (below 1 while fingers move apart). With fewer than two fingers
    /// the mouse wheel stands in: up gives 1 + sensitivity, down 1 - sensitivity, none 1.
    /// </summary>
    public float GetPinchRatio(IReadOnlyList<Finger> list, float wheelSensitivity)
    {
        if (list.Count < 2)
        {
            return Wheel > 0 ? 1f + wheelSensitivity : Wheel < 0 ? 1f - wheelSensitivity : 1f;
        }

        var now = Spread(list, f => f.ScreenPosition);
        var before = Spread(list, f => f.LastScreenPosition);
        return now > 0f && before > 0f ? before / now : 1f;
    }

    public Vector2 GetScreenCenter(IReadOnlyList<Finger> list) => Center(list, f => f.ScreenPosition);

    internal void Update(InputState input, float delta, int screenWidth, int screenHeight)
    {
        fingers.RemoveAll(f => f.Up);
        swiped.Clear();
        Wheel = input.Wheel;
        foreach (var finger in fingers)
        {
            finger.Down = false;
            finger.LastScreenPosition = finger.ScreenPosition;
            finger.Age += delta;
        }

        var mouse = Find(Finger.MouseIndex);
        // A touch that drives the pointer is already one of the touches: it makes no mouse finger of its own.
        if (input.PointerPressed && mouse == null && !input.PointerFollowsTouch)
        {
            mouse = Begin(Finger.MouseIndex, input.PointerPosition);
        }

        if (mouse != null)
        {
            mouse.ScreenPosition = input.PointerPosition;
            if (input.PointerReleased || !input.PointerDown)
            {
                End(mouse);
            }
        }

        UpdateTouches(input);
        UpdateEmulatedFinger(input, mouse, new Vector2(screenWidth * 0.5f, screenHeight * 0.5f));

        foreach (var finger in fingers)
        {
            finger.IsOverGui = ui.IsOverUi(finger.ScreenPosition);
        }
    }

    internal void RaiseSwipes()
    {
        foreach (var finger in swiped)
        {
            FingerSwiped?.Invoke(finger);
        }
    }

    private void UpdateTouches(InputState input)
    {
        foreach (var touch in input.Touches)
        {
            var index = touch.Id + 1;
            var finger = Find(index) ?? Begin(index, touch.Position);
            finger.ScreenPosition = touch.Position;
        }
        foreach (var finger in fingers)
        {
            if (finger.Index <= Finger.MouseIndex || finger.Up)
            {
                continue;
            }

            var stillDown = false;
            foreach (var touch in input.Touches)
            {
                if (touch.Id + 1 == finger.Index) { stillDown = true; break; }
            }

            if (!stillDown)
            {
                End(finger);
            }
        }
    }

    private void UpdateEmulatedFinger(InputState input, Finger? mouse, Vector2 centre)
    {
        var emulated = Find(Finger.EmulatedIndex);
        var ctrl = input.KeysDown.Contains(Key.LeftControl) || input.KeysDown.Contains(Key.RightControl);
        if (mouse is { Set: true } && ctrl)
        {
            var mirrored = 2f * centre - mouse.ScreenPosition;
            emulated ??= Begin(Finger.EmulatedIndex, mirrored);
            emulated.ScreenPosition = mirrored;
        }
        else if (emulated is { Up: false })
        {
            End(emulated);
        }
    }

    private Finger Begin(int index, Vector2 position)
    {
        var finger = new Finger(index, position, ui.IsOverUi(position));
        fingers.Add(finger);
        return finger;
    }

    private void End(Finger finger)
    {
        if (finger.Up)
        {
            return;
        }

        finger.Set = false;
        finger.Up = true;
        if (finger.Age <= SwipeMaxSeconds && finger.SwipeScreenDelta.Length() >= SwipeMinPixels)
        {
            swiped.Add(finger);
        }
    }

    private Finger? Find(int index)
    {
        foreach (var finger in fingers)
        {
            if (finger.Index == index)
            {
                return finger;
            }
        }

        return null;
    }

    private static Vector2 Center(IReadOnlyList<Finger> list, Func<Finger, Vector2> position)
    {
        if (list.Count == 0)
        {
            return Vector2.Zero;
        }

        var sum = Vector2.Zero;
        foreach (var finger in list)
        {
            sum += position(finger);
        }

        return sum / list.Count;
    }

    private static float Spread(IReadOnlyList<Finger> list, Func<Finger, Vector2> position)
    {
        var centre = Center(list, position);
        var total = 0f;
        foreach (var finger in list)
        {
            total += Vector2.Distance(position(finger), centre);
        }

        return total / list.Count;
    }
}
