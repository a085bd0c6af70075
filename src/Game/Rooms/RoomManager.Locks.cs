using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.Game.Rooms;

/// <summary>
/// Room locks: the first five rooms are always open; later ones stay locked until bought with stars. A locked current
/// room is covered by the dark overlay with the lock options shown, and its items do not answer taps.
/// </summary>
public sealed partial class RoomManager
{
    public const int AlwaysOpenRooms = RoomLocks.AlwaysOpenRooms;

    public bool IsRoomLocked(int roomNum) => RoomLocks.StartsLocked(roomNum) && PrefsManager.instance.IsRoomLocked(GetRoomNameByNum(roomNum));

    public bool IsCurrentRoomLocked() => IsRoomLocked(GetRoomNumByName(GetCurrRoomName()));

    public void LockRoom(bool toLock)
    {
        if (toLock)
        {
            SoundManager.instance.StartSoundMain(SoundManager.Sounds.LockRoom, startFrom: 0, audioClip: null, volume: 0.1f);
            AnimationManager.instance.ShowDarkScreen(true, 0.75f, 0.2f);
            UIManager.instance.ShowLockOptions(true);
        }
        else
        {
            AnimationManager.instance.ShowDarkScreen(false, 0f, 0.2f);
            UIManager.instance.ShowLockOptions(false);
        }
    }
}
