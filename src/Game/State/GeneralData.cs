using System.Collections;
using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Physics2D;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Routines;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Rooms;

namespace RainbowRooms.Game.State;

/// <summary>
/// The game's shared constants and small helpers: how every picture and voice path is composed, questions about
/// the screen, the letterboxed reference area and sprites, and the wrapper that carries work from other threads onto
/// the main thread. No state of its own: every answer is computed from the running scene.
/// </summary>
public static class GeneralData
{
    public static readonly string SOUND_FOLDER = "/Voices/";
    public static readonly string STAR_FOLDER = "/Star/";
    public static readonly string COLOR_FOLDER = "/Color/";
    public static readonly string GREY_FOLDER = "/Grey/";
    public static readonly string BOY_FOLDER = "/Boy/";
    public static readonly string GIRL_FOLDER = "/Girl/";
    public static readonly string INSIDE = "/Inside/";
    public static readonly string OUTSIDE = "/Outside/";
    public static readonly string LANGUAGE_FOLDER = "/Languages/";
    public static readonly string CHARACTER_PATH = "Character";
    public static readonly string CHARACTER_INSIDE_PATH = CHARACTER_PATH + INSIDE;
    public static readonly string CHARACTER_OUSIDE_PATH = CHARACTER_PATH + OUTSIDE;
    public static readonly string ROOMS_PATH = "Rooms";
    public static readonly string OTHER_PATH = "Other";
    public static readonly string BUTTONS_PATH = "/Buttons/";
    public static readonly string OTHER_STAR_PATH = OTHER_PATH + STAR_FOLDER;
    public static readonly string OTHER_BUTTONS_PATH = OTHER_PATH + BUTTONS_PATH;

    private static Scene Scene => Scene.Active ?? throw new InvalidOperationException("no scene is running");
    private static Camera Camera => Scene.MainCamera ?? throw new InvalidOperationException("the scene has no camera");

    // ---- paths ----

    /// <summary>Every "//" replaced by "/", left to right.</summary>
    // NOTE: despite its name this checks nothing: a path that names no file comes back as it went in, only tidier.
    public static string GetVaildPath(string path) => path.Replace("//", "/");

    public static string SPECIFIC_ROOM_PATH(SceneObject holder) => ROOM_PATH(RoomManager.instance.GetRoomNameByParent(holder));

    /// <summary>A room's folder by its name, for a room that is not in a holder (yet).</summary>
    public static string ROOM_PATH(string roomName) => ROOMS_PATH + "/" + roomName + "/";

    public static string GENDER_PATH() => GENDER_FOLDER(PrefsManager.instance.IsCharacterBoy());

    public static string GENDER_FOLDER(bool isBoy) => isBoy ? BOY_FOLDER : GIRL_FOLDER;

    /// <summary>
    /// The language's folder name; a value that names no language composes its number, which matches no folder.
    /// </summary>
    public static string LANGUAGE_PATH() => PrefsManager.instance.GetLanguage().ToString() + "/";

    // ---- sprites and colliders ----

    /// <summary>The sprite of the object's renderer, else of its interface image; none clears the picture.</summary>
    public static void SetSprite(SceneObject? obj, Sprite? sprite)
    {
        if (obj == null)
        {
            return;
        }

        if (obj.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = sprite;
        }
        else if (obj.GetComponent<UiImage>() is { } image)
        {
            image.Sprite = sprite;
        }
    }

    public static int GetSpriteWidth(SceneObject? obj) => obj?.GetComponent<SpriteRenderer>()?.Sprite?.Rect.Width ?? 0;

    public static int GetSpriteHeight(SceneObject? obj) => obj?.GetComponent<SpriteRenderer>()?.Sprite?.Rect.Height ?? 0;

    /// <summary>
    /// Switches the polygon collider of every descendant (not the parent's own), depth first, children in order.
    /// </summary>
    public static void ChangeChildCollidersStatus(SceneObject? parent, bool toActivate)
    {
        if (parent == null)
        {
            return;
        }

        foreach (var child in parent.Transform.Children)
        {
            if (child.SceneObject.GetComponent<PolygonCollider2D>() is { } collider)
            {
                collider.Enabled = toActivate;
            }

            if (child.ChildCount > 0)
            {
                ChangeChildCollidersStatus(child.SceneObject, toActivate);
            }
        }
    }

    /// <summary>
    /// Scales a sprite to cover the camera's view of the whole window, bands included, or a fraction of it (a
    /// divisor of 2 covers half the width). With an orthographic size, the view at that size (a layer fitted to the
    /// camera's rest size keeps covering the window while the camera is closer in).
    /// </summary>
    public static void ResizeSpriteToScreen(SceneObject obj, Camera camera, int fitToScreenWidth, int fitToScreenHeight, float? orthographicSize = null)
    {
        obj.Transform.LocalScale = Vector3.One;
        var renderer = obj.GetComponent<SpriteRenderer>();
        var size = renderer?.Sprite?.Size ?? Vector2.Zero;
        // NOTE: the orthographic size spans the reference area's height, not the window's: a window of another shape
        // shows more world above and below (or beside) it, and the layer must cover that too.
        var view = camera.ViewSizeAt(orthographicSize ?? camera.OrthographicSize);
        var (worldW, worldH) = (view.X, view.Y);
        if (fitToScreenWidth != 0 && size.X > 0)
        {
            obj.Transform.LocalScale = new Vector3(worldW / size.X / fitToScreenWidth, obj.Transform.LocalScale.Y, 0);
        }

        if (fitToScreenHeight != 0 && size.Y > 0)
        {
            obj.Transform.LocalScale = new Vector3(obj.Transform.LocalScale.X, worldH / size.Y / fitToScreenHeight, 0);
        }
    }

    // ---- geometry ----

    /// <summary>
    /// The reference area's height or width in pixels: the reference resolution times the fitting scale, rounded
    /// half to even.
    /// </summary>
    public static int GetRealScreenPixels(bool returnHeight)
    {
        var area = ScreenArea.Fit(Camera.ScreenWidth, Camera.ScreenHeight, Camera.ReferenceResolution);
        return returnHeight ? area.Height : area.Width;
    }

    public static float GetSideWidth() => (Camera.ScreenWidth - GetRealScreenPixels(false)) / 2;

    public static float GetSideHeight() => (Camera.ScreenHeight - GetRealScreenPixels(true)) / 2;

    public static Vector3 GetWorldCenter(SceneObject? obj = null) =>
        WorldAt(Camera.ScreenWidth / 2, Camera.ScreenHeight / 2, obj);

    public static Vector3 GetWorldRightCenter(SceneObject? obj = null) =>
        WorldAt(GetSpriteWidth(obj) + Camera.ScreenWidth, Camera.ScreenHeight / 2, obj);

    public static Vector3 GetWorldLeftCenter(SceneObject? obj = null) =>
        WorldAt(0 - GetSpriteWidth(obj), Camera.ScreenHeight / 2, obj);

    public static Vector3 GetWorldTopCenter(SceneObject? obj = null) =>
        WorldAt(Camera.ScreenWidth / 2, GetSpriteHeight(obj) + Camera.ScreenHeight, obj);

    public static Vector3 GetWorldBottomCenter(SceneObject? obj = null) =>
        WorldAt(Camera.ScreenWidth / 2, 0 - GetSpriteHeight(obj), obj);

    public static Vector3 GetNormalizedPos(Vector3 pos)
    {
        var screen = Camera.WorldToScreenPoint(pos);
        return new Vector3(screen.X / Camera.ScreenWidth, screen.Y / Camera.ScreenHeight, screen.Z);
    }

    public static Vector3 NormalizedToRegular(Vector3 pos) =>
        Camera.ScreenToWorldPoint(new Vector3(pos.X * Camera.ScreenWidth, pos.Y * Camera.ScreenHeight, pos.Z));

    private static Vector3 WorldAt(float screenX, float screenY, SceneObject? obj)
    {
        var world = Camera.ScreenToWorldPoint(new Vector3(screenX, screenY, 0));
        return obj == null ? world : world with { Z = obj.Transform.Position.Z };
    }

    // ---- services ----

    public static bool IsPointerOverUIObject() => Scene.Ui.IsOverUi(Scene.Input.PointerPosition);

    public static int GetNumOfFingers() => Scene.Gestures.Fingers.Count;

    /// <summary>
    /// A deferred routine that runs the action at its first step, waits one frame and ends: hand it to the
    /// main-thread queue to carry work from another thread onto the main thread.
    /// </summary>
    public static IEnumerator CallOnMainThread(Action action)
    {
        action();
        yield return null;
    }

    /// <summary>
    /// Hands the action to the main thread, where it runs at the next frame's queue step; callable from any thread.
    /// Everything the cloud's worker threads and the managers' any-thread setters do to the game crosses this way.
    /// </summary>
    public static void Call(this MainThreadQueue queue, Action action) => queue.Enqueue(CallOnMainThread(action));
}
