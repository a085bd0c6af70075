using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Input;

/// <summary>
/// Recognises a quick swipe that starts on its own object and raises OnSwipe with the direction number (Up 0, Down
/// 1, Right 2, Left 3); listeners are bound in the scene (the character's gender change).
/// </summary>
public sealed class SwipeDetector : Component
{
    public SceneEvent<int> OnSwipe = new();
    private Vector3 startPos;
    private float startSwipeTime;
    public bool detectYAxis;
    public bool detectXAxis;
    public float SWIPE_LIMIT = 45f;
    public float TIME_LIMIT = 0.5f;

    /// <summary>
    /// Report an axis only when the finger moved along it more than along the other (vertical on a tie, as the room's
    /// swipes read it): a sloppy diagonal then means one thing, never a vertical and a horizontal swipe at once.
    /// </summary>
    public bool largerAxisOnly;

    protected override void OnPointerPress()
    {
        if (GeneralData.IsPointerOverUIObject())
        {
            return;
        }

        startSwipeTime = LiveScene.Time.Time;
        startPos = new Vector3(LiveScene.Input.PointerPosition, 0f);
    }

    protected override void OnPointerRelease() => SwipeDetection();

    public void SwipeDetection()
    {
        if (GeneralData.IsPointerOverUIObject())
        {
            return;
        }
        // A tolerance for the float sum of frame times, so a release exactly at the limit still counts.
        if (LiveScene.Time.Time - startSwipeTime > TIME_LIMIT + 1e-4f)
        {
            return;
        }

        var pointer = LiveScene.Input.PointerPosition;
        var dx = pointer.X - startPos.X;
        var dy = pointer.Y - startPos.Y;
        var mostlyVertical = MathF.Abs(dy) >= MathF.Abs(dx);
        if (detectYAxis && (mostlyVertical || !largerAxisOnly))
        {
            if (MathF.Abs(dy) > SWIPE_LIMIT)
            {
                OnSwipe.Invoke(dy < 0 ? (int)TouchManager.SwipeDirection.Down : (int)TouchManager.SwipeDirection.Up);
            }
        }
        if (detectXAxis && (!mostlyVertical || !largerAxisOnly))
        {
            if (MathF.Abs(dx) > SWIPE_LIMIT)
            {
                OnSwipe.Invoke(dx < 0 ? (int)TouchManager.SwipeDirection.Left : (int)TouchManager.SwipeDirection.Right);
            }
        }
    }
}
