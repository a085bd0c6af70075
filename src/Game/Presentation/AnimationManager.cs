using System.Collections;
using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Routines;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.Platform;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Sound;

namespace RainbowRooms.Game.Presentation;

/// The game's reusable motions, each made of tweens: the camera zoom in and out, the earned star's flight to the
/// star bar, the dark overlay's fade, an item's pulse, a face item's pop, a panel popping in and out, the counter roll
/// and a timed smile. Nothing is kept between calls; each call captures what its later steps need.
public sealed class AnimationManager : Manager<AnimationManager>
{
    public const float ZoomSeconds = 0.1f;

    // The star flies in front of everything (its depth is the one thing kept from the flight's own points): at the
    // world's depth 0 it would pass behind the current room.
    public static readonly Vector3 StarCentrePoint = new(0f, 0f, Setup.SceneDepths.StarFlight);
    public static readonly Vector3 StarBarPoint = new(4.68f, 2.435f, Setup.SceneDepths.StarFlight);
    private const float DefaultDarkAlpha = 0.5f;

    private Engine.Tweens.Tweener Tweens => LiveScene.Tweens;
    private Camera MainCamera => LiveScene.MainCamera!;

    public void ZoomOut(Action callback)
    {
        var zoom = TarvCameraZoom.instance;
        Tweens.Move(MainCamera.Transform, zoom.CameraStart, ZoomSeconds);
        ZoomSize(zoom.OrthoMax).OnComplete(callback);
    }

    public void ZoomIn(float zoomTo, float camYPos, Action callback)
    {
        var camera = MainCamera.Transform;
        Tweens.Move(camera, camera.Position with { Y = camYPos }, ZoomSeconds);
        ZoomSize(zoomTo).OnComplete(callback);
    }

    /// Grows the star at the world origin, speaks its colour, then flies it into the star bar; callback runs 2.8 s
    /// after the start, once the star bar's icon has begun its pulse.
    public IEnumerator StarAnimation(SceneObject obj, Action callback)
    {
        // The star leaves its item for the flight: belonging to the scene, it keeps its path on the screen while the
        // room is dragged, and a room change does not take it away. It is gone once it has reached the bar.
        obj.Transform.SetParent(null, worldPositionStays: true);
        Tweens.Scale(obj.Transform, 1f, 0.6f);
        Tweens.Move(obj.Transform, StarCentrePoint, 0.6f);
        yield return Wait.Seconds(1.2f);
        ScaleItemAnim(obj, 4f);
        SoundManager.instance.PlayItemName(obj.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "", SoundManager.Voices.StarColor);
        yield return Wait.Seconds(1.0f);
        Tweens.Scale(obj.Transform, 0.065f, 0.6f);
        if (obj.Exists && obj.GetComponent<SpriteRenderer>() is { } renderer) Tweens.Fade(renderer, 0f, 0.6f);
        Tweens.Move(obj.Transform, StarBarPoint, 0.6f).OnEnd(() =>
        {
            ScaleItemAnim(UIManager.instance.GetStarTranform(), 1f);
            callback();
            if (obj.Exists) obj.Destroy();
        });
    }

    /// Fades the room's dark overlay; it never uncovers a locked current room. A toValue of -1 means half dark.
    public void ShowDarkScreen(bool toShow, float toValue, float time)
    {
        float alpha;
        if (!toShow)
        {
            if (RoomManager.instance.IsCurrentRoomLocked()) return;
            alpha = 0f;
        }
        else alpha = toValue == -1f ? DefaultDarkAlpha : toValue;
        if (RoomManager.instance.darkScreen.GetComponent<SpriteRenderer>() is { } overlay) Tweens.Fade(overlay, alpha, time);
    }

    /// A short pulse to (s + 0.05 x multiplyBy) and back; ignored while the item is already moving.
    public void ScaleItemAnim(SceneObject? item, float multiplyBy)
    {
        if (item == null || Tweens.IsTweening(item.Transform)) return;
        var s = item.Transform.LocalScale.X;
        Tweens.Scale(item.Transform, s + 0.05f * multiplyBy, 0.3f).OnEnd(() =>
            Tweens.Scale(item.Transform, s, 0.3f).OnEnd(() => item.Transform.LocalScale = new Vector3(s, s, s)));
    }

    /// A face item flashes to a quarter opacity and back, with a small punch of its scale.
    public void ScaleFadePopup(SceneObject? item)
    {
        if (item == null || item.IsDestroyed || item.GetComponent<SpriteRenderer>() is not { } renderer) return;
        Tweens.Fade(renderer, 0.25f, 0.3f).OnComplete(() => Tweens.Fade(renderer, 0f, 0.3f));
        var scale = item.Transform.LocalScale;
        if (Tweens.IsTweening(item.Transform)) return;
        void Restore()
        {
            if (item.Exists) item.Transform.LocalScale = scale;
        }
        Tweens.PunchScale(item.Transform, new Vector3(scale.X + 0.001f, scale.Y + 0.001f, scale.Z), 0.3f, 0, 0f).OnComplete(Restore).OnEnd(Restore);
    }

    /// Pops a panel in (0 to 1.1, then settling at 1) or out (to 0, then inactive).
    public void ShowScaleBiggerEffect(SceneObject item, bool toShow, float TIME)
    {
        if (toShow)
        {
            item.Transform.LocalScale = Vector3.Zero;
            item.SetActive(true);
            Tweens.Scale(item.Transform, 1.1f, TIME).OnEnd(() => Tweens.Scale(item.Transform, 1f, TIME / 3f));
        }
        else Tweens.Scale(item.Transform, 0f, TIME).OnEnd(() => item.SetActive(false));
    }

    /// Rolls a counter: the old text slides up and fades, the new one rises from below into its place.
    public void IncrementText(SceneObject obj, string newText)
    {
        var h = (obj.Transform.Parent?.SceneObject.GetComponent<UiElement>()?.Size.Y ?? 0f) * 0.5f;
        var p = obj.Transform.Position;
        if (Tweens.IsTweening(obj.Transform) || obj.GetComponent<Label>() is not { } label) return;
        Tweens.Move(obj.Transform, p with { Y = p.Y + h }, 0.25f);
        Tweens.Fade(label, 0f, 0.25f).OnEnd(() =>
        {
            UIManager.SetText(obj, newText);
            obj.Transform.Position = p with { Y = p.Y - 2f * h };
            Tweens.Move(obj.Transform, p, 0.25f);
            Tweens.Fade(label, 1f, 0.25f);
        });
    }

    public IEnumerator Smile(float time)
    {
        CharacterManager.instance.SetCharacter(true);
        yield return Wait.Seconds(time);
        CharacterManager.instance.SetCharacter(false);
    }

    private Engine.Tweens.Tween ZoomSize(float to)
    {
        var camera = MainCamera;
        return Tweens.Value(() => camera.OrthographicSize, v => camera.OrthographicSize = v, to, ZoomSeconds, camera);
    }
}
