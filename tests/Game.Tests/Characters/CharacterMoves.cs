using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Characters;

/// <summary>The character's three views, for tables of cases.</summary>
public enum CharacterView { Regular, XRay, FaceZoom }

/// <summary>
/// The moves a child makes on the character, as GameHarness steps: where to press on it, the double tap, the swipe
/// and the wheel notches that open and close the face zoom.
/// </summary>
public static class CharacterMoves
{
    /// <summary>
    /// On a leg: the character's own collider, with no body part in front of it even in the X-ray view.
    /// </summary>
    public static readonly Vector2 Leg = new(-0.25f, -1.3f);

    /// <summary>
    /// On the tummy: the character in the regular view and the face zoom, body parts in the X-ray view.
    /// </summary>
    public static readonly Vector2 Tummy = new(0f, -0.2f);

    public static CharacterManager Manager => CharacterManager.instance;

    /// <summary>
    /// The screen point of a place on the character, relative to where it stands now, under the current camera.
    /// </summary>
    public static Vector2 OnCharacter(this GameHarness game, Vector2 offset) =>
        game.ScreenOf(Manager.currCharacter!.Transform.Position + new Vector3(offset, 0f));

    /// <summary>
    /// Two taps whose presses are framesApart frames apart (each tap holds the pointer for three frames).
    /// </summary>
    public static void DoubleTap(this GameHarness game, Vector2 screen, int framesApart = 12)
    {
        game.Tap(screen);
        game.Step(framesApart - 4);
        game.Tap(screen);
    }

    public static void OpenXRay(this GameHarness game) => game.DoubleTap(game.OnCharacter(Leg));

    /// <summary>
    /// The wheel stands in for a spread (the scene gives it a negative sensitivity: away from the user zooms in).
    /// </summary>
    public static void OpenFaceZoom(this GameHarness game) => game.Wheel(1);

    public static void PinchClosed(this GameHarness game) => game.Wheel(-1);

    /// <summary>A quick vertical swipe that starts on the character: 120 pixels in three frames.</summary>
    public static void SwipeOnCharacter(this GameHarness game, Vector2 offset, bool up)
    {
        var from = game.OnCharacter(offset);
        game.Drag(from, from + new Vector2(0, up ? 120 : -120), 3);
    }

    /// <summary>Stores the room and the gender a restarted game begins with.</summary>
    public static void StoreStart(string room, bool boy)
    {
        PrefsManager.instance.SetCurrentRoomName(room);
        PrefsManager.instance.SetCharacter(boy);
    }

    public static Camera Camera(this GameHarness game) => game.Scene.MainCamera!;

    public static float OverlayAlpha(this GameHarness game) => game.Rooms.darkScreen.Alpha();

    /// <summary>
    /// Whether each polygon collider below the object (not its own) is on: the face items below the character, the
    /// body parts below "Parts".
    /// </summary>
    public static List<bool> ChildColliders(SceneObject parent)
    {
        var states = new List<bool>();
        foreach (var child in parent.Transform.Children)
        {
            if (child.SceneObject.GetComponent<PolygonCollider2D>() is { } collider)
            {
                states.Add(collider.Enabled);
            }

            states.AddRange(ChildColliders(child.SceneObject));
        }
        return states;
    }

    public static SceneObject BodyParts => Manager.characterMuscle.Transform.Find("Parts")!.SceneObject;

    /// <summary>The resource path of the picture the object shows.</summary>
    public static string? PicturePath(this SceneObject obj) => obj.GetComponent<SpriteRenderer>()?.Sprite?.Texture.Name;

    public static float Alpha(this SceneObject obj) => obj.GetComponent<SpriteRenderer>()!.Color.A;
}
