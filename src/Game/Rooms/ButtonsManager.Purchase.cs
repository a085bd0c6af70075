using RainbowRooms.Game.Sound;

namespace RainbowRooms.Game.Rooms;

/// <summary>The unlock-with-stars button: disabled from the click until the attempt is over.</summary>
public sealed partial class ButtonsManager
{
    public void PURCHASE_ROOM_WITH_STARS()
    {
        SoundManager.instance.PlaySelectSound();
        var button = GetButton(Buttons.PURCHASE_ROOM_WITH_STARS);
        SetEnabled(button, false);
        RoomManager.instance.PurchaseRoom(() => SetEnabled(button, true));
    }
}
