using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Ui;
using RainbowRooms.Game.Platform;

namespace RainbowRooms.Game.Rooms;

/// <summary>The interface buttons by index, so the game can find the unlock button and the mute button.</summary>
public sealed partial class ButtonsManager : Manager<ButtonsManager>
{
    public enum Buttons
    {
        PURCHASE_ROOM_WITH_STARS = 0,
        MUTE_BUTTON = 2,
    }

    public List<SceneObject?> buttonsList = new();

    public SceneObject? GetButton(Buttons button) => (int)button < buttonsList.Count ? buttonsList[(int)button] : null;

    /// <summary>Whether the button takes clicks.</summary>
    public void SetEnabled(SceneObject? button, bool toEnable)
    {
        if (button?.GetComponent<Button>() is { } b)
        {
            b.Interactable = toEnable;
        }
    }
}
