using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Gestures;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Platform;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Input;

/// <summary>
/// Turns the primary pointer into game actions: a press and release less than 100 pixels apart is a tap, routed by
/// the tag of the first suitable object under it, unless the press became a drag of the room; one-finger left and
/// right swipes change the room.
/// </summary>
public sealed class TouchManager : Manager<TouchManager>
{
    public enum SwipeDirection
    {
        Up = 0,
        Down = 1,
        Right = 2,
        Left = 3,
    }

    public const float TapDistance = 100f;

    public bool isClicking;
    public Vector2 startPos;

    protected override void OnEnabled() => LiveScene.Gestures.FingerSwiped += OnSwipe;
    protected override void OnDisabled() => Scene?.Gestures.FingerSwiped -= OnSwipe;

    protected override void OnTick()
    {
        var input = LiveScene.Input;
        if (input.PointerPressed && !isClicking)
        {
            isClicking = true;
            startPos = input.PointerPosition;
        }
        if (isClicking && input.PointerReleased)
        {
            isClicking = false;
            if (Vector2.Distance(startPos, input.PointerPosition) < TapDistance)
            {
                CastRay();
            }
        }
    }

    public void OnSwipe(Finger finger)
    {
        // A drag that has already changed the room is not a swipe as well: one movement, one room.
        if (GeneralData.IsPointerOverUIObject() || Room.pressChangedRoom)
        {
            return;
        }

        var fingers = GeneralData.GetNumOfFingers();
        var direction = GetSwipeDir(finger.SwipeScreenDelta);
        if (fingers == 1 && direction is SwipeDirection.Right or SwipeDirection.Left)
        {
            RoomManager.instance.ChangeRoom(direction);
        }
    }

    public static SwipeDirection GetSwipeDir(Vector2 swipeDelta)
    {
        var (x, y) = (swipeDelta.X, swipeDelta.Y);
        if (x < -MathF.Abs(y))
        {
            return SwipeDirection.Left;
        }

        if (x > MathF.Abs(y))
        {
            return SwipeDirection.Right;
        }

        if (y < -MathF.Abs(x))
        {
            return SwipeDirection.Down;
        }

        return SwipeDirection.Up;
    }

    /// <summary>The first object under the screen point whose tag is tagName, or null.</summary>
    public SceneObject? IsRayHitTag(string tagName, Vector3 posToCheck)
    {
        foreach (var hit in CastAllAt(new Vector2(posToCheck.X, posToCheck.Y)))
        {
            if (hit.SceneObject.Tag == tagName)
            {
                return hit.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Routes one tap at the pointer: at most one hit is acted on (a body part held back by the half-second rule
    /// lets later hits through).
    /// </summary>
    public void CastRay()
    {
        var hits = CastAllAt(LiveScene.Input.PointerPosition);
        var found = false;
        var character = CharacterManager.instance;
        foreach (var hit in hits)
        {
            if (found || Room.isDraggingScreen || Room.pressIsDrag || TarvCameraZoom.instance.fingers.Count > 1 || GeneralData.IsPointerOverUIObject())
            {
                return;
            }

            var obj = hit.SceneObject;
            switch (obj.Tag)
            {
                case "DarkScreen":
                    if (TapOnDarkLayer(hits, character))
                    {
                        return;
                    }

                    break;
                case "BodyPart":
                    if (character.IsBodyPartColored(obj.Name) &&
                        hits.Any(h => h.SceneObject.Tag == "BodyPart" && !character.IsBodyPartColored(h.SceneObject.Name)))
                    {
                        break;
                    }

                    if (LiveScene.Time.Time - character.lastCharStatusChangeTime > 0.5f)
                    {
                        SoundManager.instance.PlaySelectSound();
                        found = true;
                        character.BodyPartClick(obj);
                    }
                    break;
                case "RoomStarItem" or "ColorItem":
                    // In the X-ray view the dark layer lies over the room's items: a tap on one is a tap on the layer.
                    if (character.IsInternalOrgans())
                    {
                        TapOnDarkLayer(hits, character);
                        return;
                    }
                    found = true;
                    var isStar = obj.Tag == "RoomStarItem";
                    void ItemAction()
                    {
                        if (RoomManager.instance.IsCurrentRoomLocked())
                        {
                            return;
                        }

                        SoundManager.instance.PlaySelectSound();
                        if (isStar)
                        {
                            RoomManager.instance.ClickedStarItem(obj);
                        }
                        else
                        {
                            RoomManager.instance.ClickedItem(obj);
                        }
                    }
                    // From the face zoom the child goes back to the whole room, then sees the item coloured.
                    if (character.IsZoomingFace())
                    {
                        character.ZoomToFace(false, ItemAction);
                    }
                    else
                    {
                        ItemAction();
                    }

                    break;
                case "CharacterItem":
                    if (!character.IsZoomingFace())
                    {
                        break;
                    }

                    found = true;
                    SoundManager.instance.PlayItemName(obj.Name, SoundManager.Voices.CharacterOutside);
                    AnimationManager.instance.ScaleFadePopup(obj);
                    SoundManager.instance.PlaySelectSound();
                    break;
            }
        }
    }

    /// <summary>
    /// A tap on the dark layer: nothing while the character is under the finger too; it leaves the X-ray view or
    /// the face zoom; over a locked room nothing behind it answers. True when the tap ends here.
    /// </summary>
    private static bool TapOnDarkLayer(List<Collider2D> hits, CharacterManager character)
    {
        if (hits.Any(h => h.SceneObject.Tag == "Character"))
        {
            return true;
        }

        if (character.IsZoomingFace() || character.IsInternalOrgans())
        {
            character.RestoreToRegularStatus();
            return true;
        }
        return RoomManager.instance.IsCurrentRoomLocked();
    }

    private List<Collider2D> CastAllAt(Vector2 screen)
    {
        var world = LiveScene.MainCamera!.ScreenToWorldPoint(new Vector3(screen, 0f));
        return LiveScene.Physics.CastAll(new Vector2(world.X, world.Y));
    }
}
