using System.Globalization;
using System.Numerics;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Characters;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Presentation;

/// <summary>
/// The developer's overlay, shown and hidden with F3: one line along the bottom of the reference area with the
/// character's view, whether a room change or a gender change runs, the fingers down and the last frame's time.
/// </summary>
public sealed class DebugOverlay : Component
{
    public SceneObject strip = null!;
    public Label line = null!;

    protected override void OnFirstTick()
    {
        var canvas = LiveScene.CreateObject("DebugCanvas", Transform);
        canvas.AddComponent<Canvas>().SortingOrder = 100;
        strip = LiveScene.CreateObject("DebugStrip", canvas.Transform);
        strip.Transform.LocalPosition = new Vector3(0, -274, 0);
        // Neither the strip nor its text catches taps: the game plays on under it.
        var backdrop = strip.AddComponent<UiImage>();
        backdrop.Size = new Vector2(Setup.MainScene.ReferenceResolution.X, 28);
        backdrop.Color = Color4.Black.WithAlpha(0.6f);
        backdrop.RaycastTarget = false;
        line = LiveScene.CreateObject("DebugLine", strip.Transform).AddComponent<Label>();
        line.Size = new Vector2(1000, 28);
        line.FontSize = 18;
        line.Alignment = TextAlignment.Left;
        strip.SetActive(false);
    }

    protected override void OnTick()
    {
        if (LiveScene.Input.KeysPressed.Contains(Key.F3))
        {
            strip.SetActive(!strip.ActiveSelf);
        }

        if (strip.ActiveSelf)
        {
            UIManager.SetText(line.SceneObject, Describe());
        }
    }

    public string Describe() => string.Format(CultureInfo.InvariantCulture,
        "status {0}   changingRooms {1}   changingGender {2}   fingers {3}   frame {4:0.0} ms",
        CharacterManager.instance.currentCharStatus, RoomManager.instance.changingRooms, CharacterManager.instance.changingGender,
        GeneralData.GetNumOfFingers(), LiveScene.Time.DeltaTime * 1000f);
}
