using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Rooms;

/// <summary>
/// Lets the child drag the current room sideways from wherever the finger goes down (the floor, an item or the
/// character; not the interface). Once the finger is 30 pixels from where it went down the press is a drag, never a
/// tap, and if it went mainly sideways the room follows it toward a side with a neighbour; once the room's centre is
/// a quarter of the reference width away the room changes, also when the finger lifts just there. Let go before that,
/// it snaps back. One press changes the room once at most: a drag that has changed the room is no swipe as well.
/// </summary>
public sealed class Room : Component
{
    public const float DragStartPixels = 30f;
    public const float SnapBackSeconds = 0.1f;

    /// <summary>
    /// True while the room is away from its resting place and no room change runs: taps are ignored then.
    /// </summary>
    public static bool isDraggingScreen;

    /// <summary>
    /// The finger's last press moved DragStartPixels or more: it is a drag, so its release is no tap.
    /// </summary>
    public static bool pressIsDrag;

    /// <summary>The finger's last press made the room change: its swipe must not change it again.</summary>
    public static bool pressChangedRoom;

    /// <summary>The room follows the press being held (until it hands over to a room change).</summary>
    public bool isPressed;
    public Vector2 startPos;
    public Vector3 defaultPosition;
    private bool fingerDown;
    private Vector2 pressPos;
    private Vector2 lastPointer;

    protected override void OnFirstTick() => defaultPosition = new Vector3(0, 0, Transform.Position.Z);

    protected override void OnDestroyed() => isDraggingScreen = pressIsDrag = pressChangedRoom = false;

    /// <summary>The entry for a swipe event bound in the scene.</summary>
    public void ChangeRoom(int swipeDirection)
    {
        if (GeneralData.GetNumOfFingers() == 1)
        {
            RoomManager.instance.ChangeRoom((TouchManager.SwipeDirection)swipeDirection);
        }
    }

    protected override void OnTick()
    {
        var rooms = RoomManager.instance;
        var input = LiveScene.Input;
        // A second press while the finger is held is another finger: the pointer's jump to it is no movement.
        if (input.PointerPressed && fingerDown)
        {
            pressPos += input.PointerPosition - lastPointer;
        }
        else if (input.PointerPressed)
        {
            BeginPress(input.PointerPosition);
        }

        lastPointer = input.PointerPosition;
        var released = fingerDown && (input.PointerReleased || !input.PointerDown);
        isDraggingScreen = !rooms.changingRooms && (Transform.Position - defaultPosition).LengthSquared() >= 1e-10f;
        // Where the finger lifts does not count: a press and a release some way apart with no movement between is a tap.
        if (fingerDown && !released && !pressIsDrag && Vector2.Distance(pressPos, input.PointerPosition) >= DragStartPixels)
        {
            BecomeDrag(input.PointerPosition - pressPos);
        }

        if (isPressed && MayMove(rooms) && !HandOverPastThreshold(rooms) && !released)
        {
            FollowFinger(rooms, input.PointerPosition);
        }

        if (released)
        {
            EndPress(rooms);
        }
    }

    // A press that begins over a button or the star bar is never followed, so buttons above the room start no drag.
    private void BeginPress(Vector2 at)
    {
        pressIsDrag = pressChangedRoom = false;
        if (GeneralData.IsPointerOverUIObject())
        {
            return;
        }

        fingerDown = isPressed = true;
        startPos = pressPos = at;
    }

    // A movement that starts mainly up or down is no drag of the room (on the character it changes the gender), but
    // it is no tap either: the larger axis decides, as it does for swipes.
    private void BecomeDrag(Vector2 moved)
    {
        pressIsDrag = true;
        if (MathF.Abs(moved.Y) >= MathF.Abs(moved.X))
        {
            isPressed = false;
        }
    }

    // A release short of the thresholds sends the room home (unless it is on its way already); one past a threshold
    // has changed the room, which now owns the movement.
    private void EndPress(RoomManager rooms)
    {
        fingerDown = isPressed = false;
        if (isDraggingScreen && !rooms.changingRooms && !LiveScene.Tweens.IsTweening(Transform))
        {
            LiveScene.Tweens.Move(Transform, defaultPosition, SnapBackSeconds);
        }
    }

    private bool MayMove(RoomManager rooms)
    {
        var character = CharacterManager.instance;
        // In the X-ray view the picture of the insides stays where it is: the character must not slide from under it.
        return !character.IsZoomingFace() && !character.IsInternalOrgans() && !character.changingGender && !rooms.changingRooms;
    }

    /// <summary>
    /// Once the room's centre is a quarter of the reference width off the screen's centre, the press ends and the
    /// room changes toward that side (leftwards only with one finger); true when the press has ended so.
    /// </summary>
    private bool HandOverPastThreshold(RoomManager rooms)
    {
        var camera = LiveScene.MainCamera!;
        var x = camera.WorldToScreenPoint(Transform.Position).X;
        var half = camera.ScreenWidth / 2;
        var quarter = GeneralData.GetRealScreenPixels(false) / 4;
        if (x > half + quarter)
        {
            isPressed = false;
            pressChangedRoom = true;
            rooms.ChangeRoom(TouchManager.SwipeDirection.Right);
            return true;
        }
        if (x < half - quarter)
        {
            isPressed = false;
            LiveScene.Log.Line(GeneralData.GetNumOfFingers().ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (GeneralData.GetNumOfFingers() == 1)
            {
                pressChangedRoom = true;
                rooms.ChangeRoom(TouchManager.SwipeDirection.Left);
            }
            return true;
        }
        return false;
    }

    private void FollowFinger(RoomManager rooms, Vector2 m)
    {
        // A room on its way home is caught again once it is there.
        if ((!pressIsDrag && !isDraggingScreen) || LiveScene.Tweens.IsTweening(Transform))
        {
            return;
        }

        var d = m.X - startPos.X;
        if (d == 0f)
        {
            return;
        }
        // A drag to the right brings in the next room, which waits at the left edge; to the left the previous one.
        if (d > 0 && !rooms.IsVaildNextRoom(true))
        {
            return;
        }

        if (d < 0 && !rooms.IsVaildNextRoom(false))
        {
            return;
        }

        var camera = LiveScene.MainCamera!;
        var s = camera.WorldToScreenPoint(Transform.Position);
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(s.X + d, s.Y, s.Z));
        startPos = m;
    }
}
