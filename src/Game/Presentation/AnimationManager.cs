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

/// <summary>
/// The game's reusable motions, each made of tweens: the camera zoom in and out, the earned star's flight to the
/// star bar, the dark overlay's fade, an item's pulse, a face item's pop, a panel popping in and out, the counter roll
/// and a timed smile. Nothing is kept between calls; each call captures what its later steps need.
/// </summary>
public sealed class AnimationManager : Manager<AnimationManager>
{
    public const float ZoomSeconds = 0.1f;

    // The star flies in front of everything (its depth is the one thing kept from the flight's own points): at the
    // world's depth 0 it would pass behind the current room.
    public static readonly Vector3 StarCentrePoint = new(0f, 0f, Setup.SceneDepths.StarFlight);
    public static readonly Vector3 StarBarPoint = new(4.68f, 2.435f, Setup.SceneDepths.StarFlight);

    // The earned star's show: it grows to full size at the centre, waits, pulses as its colour is spoken, then
    // shrinks into the star bar's icon while it fades.
    public const float StarToCentreSeconds = 0.6f;
    public const float StarPulseAfterSeconds = 1.2f;
    public const float StarPulseStrength = 4f;
    public const float StarFlyAfterPulseSeconds = 1.0f;
    public const float StarFlightSeconds = 0.6f;
    public const float StarScaleAtBar = 0.065f;

    /// <summary>The value of ShowDarkScreen's toValue that asks for the overlay's usual half darkness.</summary>
    public const float DefaultDarkness = -1f;
    private const float DefaultDarkAlpha = 0.5f;

    // An item's pulse: PulseStep of scale for each unit of strength, there and back.
    public const float PulseStep = 0.05f;
    public const float PulseHalfSeconds = 0.3f;

    // A face item's pop: a flash to PopAlpha and back, with a punch of its scale just large enough to be a change.
    public const float PopAlpha = 0.25f;
    public const float PopHalfSeconds = 0.3f;
    public const float PopPunch = 0.001f;

    // A panel pops in past its size and settles in a third (PanelSettleDivisor) of the time it took.
    public const float PanelOvershoot = 1.1f;
    public const float PanelSettleDivisor = 3f;

    public const float CounterRollSeconds = 0.25f;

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

    /// <summary>
    /// Grows the star at the world origin, speaks its colour, then flies it into the star bar; callback runs 2.8 s
    /// after the start, once the star bar's icon has begun its pulse.
    /// </summary>
    public IEnumerator StarAnimation(SceneObject obj, Action callback)
    {
        // The star leaves its item for the flight: belonging to the scene, it keeps its path on the screen while the
        // room is dragged, and a room change does not take it away. It is gone once it has reached the bar.
        obj.Transform.SetParent(null, worldPositionStays: true);
        Tweens.Scale(obj.Transform, 1f, StarToCentreSeconds);
        Tweens.Move(obj.Transform, StarCentrePoint, StarToCentreSeconds);
        yield return Wait.Seconds(StarPulseAfterSeconds);
        ScaleItemAnim(obj, StarPulseStrength);
        SoundManager.instance.PlayItemName(obj.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "", SoundManager.Voices.StarColor);
        yield return Wait.Seconds(StarFlyAfterPulseSeconds);
        Tweens.Scale(obj.Transform, StarScaleAtBar, StarFlightSeconds);
        if (obj.Exists && obj.GetComponent<SpriteRenderer>() is { } renderer)
        {
            Tweens.Fade(renderer, 0f, StarFlightSeconds);
        }

        Tweens.Move(obj.Transform, StarBarPoint, StarFlightSeconds).OnEnd(() =>
        {
            ScaleItemAnim(UIManager.instance.GetStarTranform(), multiplyBy: 1f);
            callback();
            if (obj.Exists)
            {
                obj.Destroy();
            }
        });
    }

    /// <summary>
    /// Fades the room's dark overlay; it never uncovers a locked current room. A toValue of DefaultDarkness (-1)
    /// means half dark.
    /// </summary>
    public void ShowDarkScreen(bool toShow, float toValue, float time)
    {
        float alpha;
        if (!toShow)
        {
            if (RoomManager.instance.IsCurrentRoomLocked())
            {
                return;
            }

            alpha = 0f;
        }
        else
        {
            alpha = toValue == DefaultDarkness ? DefaultDarkAlpha : toValue;
        }

        if (RoomManager.instance.darkScreen.GetComponent<SpriteRenderer>() is { } overlay)
        {
            Tweens.Fade(overlay, alpha, time);
        }
    }

    /// <summary>
    /// A short pulse to (s + PulseStep x multiplyBy) and back; ignored while the item is already moving.
    /// </summary>
    public void ScaleItemAnim(SceneObject? item, float multiplyBy)
    {
        if (item == null || Tweens.IsTweening(item.Transform))
        {
            return;
        }

        var s = item.Transform.LocalScale.X;
        Tweens.Scale(item.Transform, s + PulseStep * multiplyBy, PulseHalfSeconds).OnEnd(() =>
            Tweens.Scale(item.Transform, s, PulseHalfSeconds).OnEnd(() => item.Transform.LocalScale = new Vector3(s, s, s)));
    }

    /// <summary>A face item flashes to a quarter opacity and back, with a small punch of its scale.</summary>
    public void ScaleFadePopup(SceneObject? item)
    {
        if (item == null || item.IsDestroyed || item.GetComponent<SpriteRenderer>() is not { } renderer)
        {
            return;
        }

        Tweens.Fade(renderer, PopAlpha, PopHalfSeconds).OnComplete(() => Tweens.Fade(renderer, 0f, PopHalfSeconds));
        var scale = item.Transform.LocalScale;
        if (Tweens.IsTweening(item.Transform))
        {
            return;
        }

        void Restore()
        {
            if (item.Exists)
            {
                item.Transform.LocalScale = scale;
            }
        }
        Tweens.PunchScale(item.Transform, new Vector3(scale.X + PopPunch, scale.Y + PopPunch, scale.Z), PopHalfSeconds, vibrato: 0, elasticity: 0f).OnComplete(Restore).OnEnd(Restore);
    }

    /// <summary>Pops a panel in (0 to PanelOvershoot, then settling at 1) or out (to 0, then inactive).</summary>
    public void ShowScaleBiggerEffect(SceneObject item, bool toShow, float TIME)
    {
        if (toShow)
        {
            item.Transform.LocalScale = Vector3.Zero;
            item.SetActive(true);
            Tweens.Scale(item.Transform, PanelOvershoot, TIME).OnEnd(() => Tweens.Scale(item.Transform, 1f, TIME / PanelSettleDivisor));
        }
        else
        {
            Tweens.Scale(item.Transform, 0f, TIME).OnEnd(() => item.SetActive(false));
        }
    }

    /// <summary>
    /// Rolls a counter: the old text slides up and fades, the new one rises from below into its place.
    /// </summary>
    public void IncrementText(SceneObject obj, string newText)
    {
        var h = (obj.Transform.Parent?.SceneObject.GetComponent<UiElement>()?.Size.Y ?? 0f) * 0.5f;
        var p = obj.Transform.Position;
        if (Tweens.IsTweening(obj.Transform) || obj.GetComponent<Label>() is not { } label)
        {
            return;
        }

        Tweens.Move(obj.Transform, p with { Y = p.Y + h }, CounterRollSeconds);
        Tweens.Fade(label, 0f, CounterRollSeconds).OnEnd(() =>
        {
            UIManager.SetText(obj, newText);
            obj.Transform.Position = p with { Y = p.Y - 2f * h };
            Tweens.Move(obj.Transform, p, CounterRollSeconds);
            Tweens.Fade(label, 1f, CounterRollSeconds);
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
