using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Presentation;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Rooms;

/// <summary>
/// Star items and unlocking with stars: four taps on a room's star item release a star of a random colour that flies
/// into the star bar and, the first time for that room, earns one star; five stars open a locked room.
/// </summary>
public sealed partial class RoomManager
{
    public enum StarColors
    {
        Black = 0,
        Blue = 1,
        Brown = 2,
        Green = 3,
        Orange = 4,
        Pink = 5,
        Purple = 6,
        Red = 7,
        White = 8,
        Yellow = 9,
    }

    public const int StarFlightSortingOrder = 10;

    public const string AwardFailedTitle = "Oops...";
    public const string AwardFailedText = "We couldn't connect to the internet, please check your connection and try again";

    public void ClickedStarItem(SceneObject item)
    {
        var sound = SoundManager.instance;
        if (starItemClicks == -1)
        {
            sound.PlayItemName(item.Name, SoundManager.Voices.Room);
            return;
        }
        ColorItem(currentRoomHolder, item, true);
        AnimationManager.instance.ScaleItemAnim(item, 1f);
        starItemClicks++;
        sound.StartSoundMain(SoundManager.Sounds.StarPeak, startFrom: 0, audioClip: null, volume: 1f);
        if (item.Transform.ChildCount == 0)
        {
            return;
        }

        var star = item.Transform.GetChild(0).SceneObject;
        if (starItemClicks == 1)
        {
            sound.PlayItemName(item.Name, SoundManager.Voices.Room);
            var colour = (StarColors)LiveScene.Random.Range(0, 10);
            GeneralData.SetSprite(star, LiveScene.Resources.LoadSprite(GeneralData.OTHER_STAR_PATH + colour));
            if (star.Transform.ChildCount > 0)
            {
                star.Transform.GetChild(0).SceneObject.SetActive(true);
            }
        }
        if (starItemClicks % STAR_CLICK_LIMIT != 0)
        {
            return;
        }

        sound.StartSoundMain(SoundManager.Sounds.StarGoOut, startFrom: 0, audioClip: null, volume: 1f);
        if (star.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.SortingOrder = StarFlightSortingOrder;
        }
        // The award names the room whose star item was tapped, even if the child moves on during the flight.
        var room = GetCurrRoomName();
        LiveScene.Routines.Start(AnimationManager.instance.StarAnimation(star, () => AwardStar(room)), this);
        var path = GeneralData.GetVaildPath(GeneralData.SPECIFIC_ROOM_PATH(currentRoomHolder) + GeneralData.STAR_FOLDER + "Star");
        GeneralData.SetSprite(item, LiveScene.Resources.LoadSprite(path));
        starItemClicks = -1;
    }

    /// <summary>
    /// Runs when the star reaches the bar: one star per room, decided by the freshly read cloud record. When the
    /// cloud cannot be reached the child is told, and the room stays unlisted, so a later release earns the star.
    /// </summary>
    private void AwardStar(string room)
    {
        if (DatabaseManager.instance.IsAwaitingRecord)
        {
            KeepStar(room);
            return;
        }
        var queue = LiveScene.MainThread;
        void Failed() => queue.Call(() => DialogManager.instance.ManageDialog(true, AwardFailedTitle, AwardFailedText));
        DatabaseManager.instance.GetUpdatedUser(user =>
        {
            if (user == null || Array.IndexOf(user.RoomsStars, room) >= 0)
            {
                return;
            }

            DatabaseManager.instance.AddRoomStar(room, ok =>
            {
                if (!ok)
                {
                    Failed();
                    return;
                }
                queue.Call(() =>
                {
                    SoundManager.instance.StartSoundMain(SoundManager.Sounds.StarAdded, startFrom: 0, audioClip: null, volume: 1f);
                    PlayerData.instance.UpdateStars(true);
                });
            });
        }, unreachable: Failed);
    }

    /// <summary>
    /// The cloud has not answered yet (it is out of reach, or still being asked): the star counts on this device at
    /// once, and the room is kept, so that the record lists it and counts its star when the cloud answers. A room
    /// kept already gave its star.
    /// </summary>
    private void KeepStar(string room)
    {
        var prefs = PrefsManager.instance;
        if (prefs.IsRoomStarKept(room))
        {
            return;
        }

        prefs.KeepRoomStar(room, true);
        LiveScene.Log.Line($"cloud: the player's record is not known yet; the star of {room} is kept on this device");
        SoundManager.instance.StartSoundMain(SoundManager.Sounds.StarAdded, startFrom: 0, audioClip: null, volume: 1f);
        PlayerData.instance.UpdateStars(true);
    }

    /// <summary>
    /// Spends five stars of the cloud record on the current room; callback runs when the attempt is over. The room
    /// is the one shown when the button was pressed: a child may swipe on before the cloud answers, and the stars
    /// must open the room they were spent on.
    /// </summary>
    public void PurchaseRoom(Action callback)
    {
        var room = GetCurrRoomName();
        var queue = LiveScene.MainThread;
        void Done() => queue.Call(callback);
        PlayerData.instance.GetSyncedStars(stars =>
        {
            if (stars < LOCKED_ROOM_STAR_PRICE)
            {
                Done();
                return;
            }
            PlayerData.instance.UpdateStars(stars - LOCKED_ROOM_STAR_PRICE);
            DatabaseManager.instance.UpdateStars(stars - LOCKED_ROOM_STAR_PRICE, ok =>
            {
                if (!ok)
                {
                    // The price was taken locally before the cloud answered; a failed write gives it back.
                    PlayerData.instance.UpdateStars(stars);
                    Done();
                    return;
                }
                queue.Call(() =>
                {
                    PrefsManager.instance.SetRoomLock(room, false);
                    DatabaseManager.instance.AddUnlockedRoom(room, _ => Done());
                    SoundManager.instance.StartSoundMain(SoundManager.Sounds.RoomUnlock, startFrom: 0, audioClip: null, volume: 1f);
                    // Another room shown by now keeps its own lock; the opened one shows open when the child is back.
                    if (GetCurrRoomName() == room)
                    {
                        LockRoom(false);
                    }
                });
            });
        });
    }
}
