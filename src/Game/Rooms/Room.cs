using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Rooms;

/// Lets the child drag the current room sideways: it follows the finger toward a side with a neighbour, changes the
/// room once its centre is a quarter of the reference width away, and snaps back when let go before that. While it is
/// away from its resting place, taps are ignored.
public sealed class Room : Component
{
    public const float DragStartPixels = 30f;
    public const float SnapBackSeconds = 0.1f;

    public static bool isDraggingScreen;

    public bool isPressed;
    public Vector2 startPos;
    public Vector3 defaultPosition;

    protected override void OnFirstTick() => defaultPosition = new Vector3(0, 0, Transform.Position.Z);

    protected override void OnDestroyed() => isDraggingScreen = false;

    protected override void OnPointerPress()
    {
        if (GeneralData.IsPointerOverUIObject()) return;
        startPos = LiveScene.Input.PointerPosition;
        isPressed = true;
    }

    protected override void OnPointerRelease()
    {
        isPressed = false;
        if (isDraggingScreen) LiveScene.Tweens.Move(Transform, defaultPosition, SnapBackSeconds);
    }

    /// The entry for a swipe event bound in the scene.
    public void ChangeRoom(int swipeDirection)
    {
        if (GeneralData.GetNumOfFingers() == 1) RoomManager.instance.ChangeRoom((TouchManager.SwipeDirection)swipeDirection);
    }

    protected override void OnTick()
    {
        var rooms = RoomManager.instance;
        isDraggingScreen = !rooms.changingRooms && (Transform.Position - defaultPosition).LengthSquared() >= 1e-10f;
        if (!isPressed || CharacterManager.instance.IsZoomingFace() || CharacterManager.instance.changingGender || rooms.changingRooms) return;

        var camera = LiveScene.MainCamera!;
        var s = camera.WorldToScreenPoint(Transform.Position);
        var half = camera.ScreenWidth / 2;
        var quarter = GeneralData.GetRealScreenPixels(false) / 4;
        if (s.X > half + quarter)
        {
            isPressed = false;
            rooms.ChangeRoom(TouchManager.SwipeDirection.Right);
        }
        else if (s.X < half - quarter)
        {
            isPressed = false;
            LiveScene.Log.Line(GeneralData.GetNumOfFingers().ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (GeneralData.GetNumOfFingers() == 1) rooms.ChangeRoom(TouchManager.SwipeDirection.Left);
        }

        var m = LiveScene.Input.PointerPosition;
        if (Vector2.Distance(startPos, m) < DragStartPixels && !isDraggingScreen) return;
        var d = m.X - startPos.X;
        if (d > 0 && !rooms.IsVaildNextRoom(true)) return;
        if (d < 0 && !rooms.IsVaildNextRoom(false)) return;
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(s.X + d, s.Y, s.Z));
        startPos = m;
    }
}
