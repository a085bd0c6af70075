using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Core;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Input;

/// <summary>
/// The keyboard on a desktop, through the same handlers as the buttons and swipes: L cycles the language, M toggles
/// the sound, and the Left and Right arrows move to the previous and next room (a child who cannot drag can still
/// travel). Up and Down are left alone: they are no gender swipe.
/// </summary>
public sealed class DesktopKeys : Component
{
    protected override void OnTick()
    {
        var pressed = LiveScene.Input.KeysPressed;
        if (pressed.Count == 0)
        {
            return;
        }

        if (pressed.Contains(Key.L))
        {
            PlayerData.instance.MoveToNextLanguage();
        }

        if (pressed.Contains(Key.M))
        {
            PlayerData.instance.UpdateSound();
        }

        if (pressed.Contains(Key.Left))
        {
            RoomManager.instance.ChangeRoom(TouchManager.SwipeDirection.Left);
        }

        if (pressed.Contains(Key.Right))
        {
            RoomManager.instance.ChangeRoom(TouchManager.SwipeDirection.Right);
        }
    }
}
