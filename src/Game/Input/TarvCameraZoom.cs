using System.Numerics;
using RainbowRooms.Engine.Gestures;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Platform;

namespace RainbowRooms.Game.Input;

/// <summary>
/// Reads two-finger pinches late in every frame: a spread opens the face zoom, a quick pinch closes it. It keeps the
/// camera's rest position and size that zooming out returns to, and publishes the fingers it read so that taps are
/// ignored while a pinch is in progress.
/// </summary>
public sealed class TarvCameraZoom : Manager<TarvCameraZoom>
{
    public const float CloseRatio = 1.15f;

    public List<Finger> fingers = new();
    public Camera? Camera;
    public bool IgnoreStartedOverGui = true;
    public bool IgnoreIsOverGui;
    public int RequiredFingerCount;
    public Func<bool>? RequiredSelectable;
    public float WheelSensitivity;
    public bool Relative;
    public float OrthoMax;
    public Vector3 CameraStart = new(0, 0, Setup.SceneDepths.Camera);

    protected override bool DestroysSecondCopy => false;

    protected override void OnFirstTick() => OrthoMax = LiveScene.MainCamera?.OrthographicSize ?? OrthoMax;

    protected override void OnLateTick()
    {
        if (CharacterManager.instance.IsInternalOrgans())
        {
            return;
        }

        var gestures = LiveScene.Gestures;
        gestures.GetFingers(fingers, IgnoreStartedOverGui, IgnoreIsOverGui, RequiredFingerCount, RequiredSelectable);
        var ratio = gestures.GetPinchRatio(fingers, WheelSensitivity);
        if (Relative)
        {
            MoveAboutFingers(ratio);
        }

        var zoomed = CharacterManager.instance.IsZoomingFace();
        if (ratio > CloseRatio && zoomed)
        {
            CharacterManager.instance.ZoomToFace(false);
        }
        else if (ratio < 1f && !zoomed)
        {
            CharacterManager.instance.ZoomToFace(true);
        }
    }

    private void MoveAboutFingers(float ratio)
    {
        var camera = Camera ?? GetComponent<Camera>() ?? LiveScene.MainCamera;
        if (camera == null)
        {
            LiveScene.Log.Line("TarvCameraZoom: no camera to move the object with");
            return;
        }
        var p = camera.WorldToScreenPoint(Transform.Position);
        var c = LiveScene.Gestures.GetScreenCenter(fingers);
        var moved = new Vector2(c.X, c.Y) + (new Vector2(p.X, p.Y) - c) * ratio;
        Transform.Position = camera.ScreenToWorldPoint(new Vector3(moved, p.Z));
    }
}
