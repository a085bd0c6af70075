using RainbowRooms.Engine.Storage;
using RainbowRooms.Game.Platform;
using RainbowRooms.Game.Rooms;

namespace RainbowRooms.Game.State;

/// <summary>
/// The only reader and writer of the device's preferences: language, mute, gender, the room last shown, finished
/// rooms, the star count and room locks. It also holds, in memory only, which items of which room are coloured, so a
/// restart greys every item while a room's finished flag survives.
/// </summary>
public sealed class PrefsManager : Manager<PrefsManager>
{
    private const string LANGUAGE_KEY = "LANGUAGE";
    private const string GENDER_BOY = "Boy";
    private const string GENDER_GIRL = "Girl";
    private const string CHARACTER_KEY = "CHARACTER";
    private const string ROOM_KEY = "ROOM_NAME";
    private const string FINISHED_ROOM_KEY = "FINISHED_ROOM_";
    private const string STAR_KEY = "STARS";
    private const string ROOM_LOCK_KEY = "ROOM_LOCK_NAME";
    private const string LOCKED_KEY = "LOCKED";
    private const string UNLOCKED_KEY = "UNLOCKED";
    private const string MUTE_KEY = "MUTE_SOUND";
    private const string KEPT_ROOM_STAR_KEY = "KEPT_ROOM_STAR_";
    private const string TRUE = "True";
    private const string FALSE = "False";

    public Dictionary<string, Dictionary<string, bool>> roomItemsColored = new();

    // Star writes handed to the main-thread queue and not yet run, and the count the latest of them writes.
    private int starWritesQueued;
    private int starsQueued;

    private IPreferences Store => LiveScene.Preferences;

    protected override void OnCloned()
    {
        roomItemsColored = new();
        starWritesQueued = 0;
    }

    // ---- language, sound, character, current room ----

    public void SetLanguage(PlayerData.Languages language) => Store.SetInt(LANGUAGE_KEY, (int)language);

    /// <summary>
    /// The stored language, unchecked (PlayerData validates it); English is stored and returned when there is none.
    /// </summary>
    public PlayerData.Languages GetLanguage()
    {
        if (HasInt(LANGUAGE_KEY))
        {
            return (PlayerData.Languages)Store.GetInt(LANGUAGE_KEY);
        }

        SetLanguage(PlayerData.Languages.English);
        return PlayerData.Languages.English;
    }

    public void MuteSound(bool toMute) => Store.SetString(MUTE_KEY, toMute ? TRUE : FALSE);

    public bool IsSoundMuted() => HasString(MUTE_KEY) && Store.GetString(MUTE_KEY) == TRUE;

    public void SetCharacter(bool isBoy) => Store.SetString(CHARACTER_KEY, isBoy ? GENDER_BOY : GENDER_GIRL);

    public bool IsCharacterBoy()
    {
        if (!HasString(CHARACTER_KEY))
        {
            SetCharacter(true);
        }

        return Store.GetString(CHARACTER_KEY) == GENDER_BOY;
    }

    public void SetCurrentRoomName(string name) => Store.SetString(ROOM_KEY, name);

    public string GetCurrentRoomName()
    {
        if (!HasString(ROOM_KEY))
        {
            SetCurrentRoomName(RoomManager.instance.roomsList[0].Name);
        }

        return Store.GetString(ROOM_KEY);
    }

    // ---- progress ----

    /// <summary>Written at the next frame tick, on the main thread; callable from any thread.</summary>
    public void SetRoomFinished(string roomName) =>
        LiveScene.MainThread.Call(() => Store.SetString(FINISHED_ROOM_KEY + roomName, TRUE));

    public bool IsRoomAlreadyFinished(string roomName) =>
        HasString(FINISHED_ROOM_KEY + roomName) && Store.GetString(FINISHED_ROOM_KEY + roomName) == TRUE;

    /// <summary>
    /// Written at the next frame tick, on the main thread; callable from any thread. Any value is kept as it is.
    /// </summary>
    public void SetStars(int starNum)
    {
        Interlocked.Increment(ref starWritesQueued);
        Volatile.Write(ref starsQueued, starNum);
        LiveScene.MainThread.Call(() =>
        {
            Store.SetInt(STAR_KEY, starNum);
            Interlocked.Decrement(ref starWritesQueued);
        });
    }

    /// <summary>
    /// The count once the star writes queued so far have landed: a change of the count made now counts on from it,
    /// so two changes in one frame both count.
    /// </summary>
    public int GetStarsAhead() => Volatile.Read(ref starWritesQueued) > 0 ? Volatile.Read(ref starsQueued) : GetStars();

    public int GetStars()
    {
        if (HasInt(STAR_KEY))
        {
            return Store.GetInt(STAR_KEY);
        }

        SetStars(0);
        return 0;
    }

    public void SetRoomLock(string roomName, bool locked) => Store.SetString(LockKey(roomName), locked ? LOCKED_KEY : UNLOCKED_KEY);

    /// <summary>
    /// Open when the player's cloud record lists the room as unlocked; else the stored value; locked without one.
    /// </summary>
    public bool IsRoomLocked(string roomName)
    {
        if (PlayerData.instance?.currentUser?.UnlockedRooms is { } unlocked && Array.IndexOf(unlocked, roomName) >= 0)
        {
            return false;
        }

        if (HasString(LockKey(roomName)))
        {
            return Store.GetString(LockKey(roomName)) == LOCKED_KEY;
        }

        return true;
    }

    // ---- room stars earned while the cloud was out of reach ----

    /// <summary>
    /// A room whose star was counted on this device while the cloud could not be reached: it is listed in the cloud
    /// record, and its star counted there, once the cloud answers. Kept across restarts, so the star is counted once.
    /// </summary>
    public void KeepRoomStar(string roomName, bool kept) => Store.SetString(KEPT_ROOM_STAR_KEY + roomName, kept ? TRUE : FALSE);

    public bool IsRoomStarKept(string roomName) =>
        HasString(KEPT_ROOM_STAR_KEY + roomName) && Store.GetString(KEPT_ROOM_STAR_KEY + roomName) == TRUE;

    /// <summary>The kept rooms of the catalogue, in catalogue order.</summary>
    public List<string> GetKeptRoomStars() =>
        RoomManager.instance.roomsList.Select(room => room.Name).Where(IsRoomStarKept).ToList();

    // ---- item colour map, memory only ----

    public Dictionary<string, bool>? GetRoomDict(string roomName) => roomItemsColored.GetValueOrDefault(roomName);

    public bool IsItemColored(string roomName, string itemName) =>
        roomItemsColored.TryGetValue(roomName, out var items) && items.TryGetValue(itemName, out var colored) && colored;

    public void ChangeDictRoomItemStatus(string roomName, string itemName, bool changeTo)
    {
        if (roomItemsColored.TryGetValue(roomName, out var items))
        {
            items[itemName] = changeTo;
        }
        else
        {
            roomItemsColored[roomName] = new Dictionary<string, bool> { [itemName] = changeTo };
        }
    }

    public void SaveColorItem(string roomName, string itemName) => ChangeDictRoomItemStatus(roomName, itemName, true);

    public void RemoveColorItem(string roomName, string itemName) => ChangeDictRoomItemStatus(roomName, itemName, false);

    public int HowManyColorItemsInRoom(string roomName)
    {
        if (!roomItemsColored.TryGetValue(roomName, out var items))
        {
            return 0;
        }

        var count = 0;
        foreach (var colored in items.Values)
        {
            if (colored)
            {
                count++;
            }
        }

        return count;
    }

    private static string LockKey(string roomName) => ROOM_LOCK_KEY + "_" + roomName;

    // A value of the other kind under a key (a string where an integer belongs) reads as absent, with a log line,
    // so a hand-edited or damaged entry gives the default instead of a wrong value.
    private bool HasInt(string key) => Has(key, Store.HasInt(key), "a string", "an integer");

    private bool HasString(string key) => Has(key, Store.HasString(key), "an integer", "a string");

    private bool Has(string key, bool ofRightKind, string found, string wanted)
    {
        if (ofRightKind)
        {
            return true;
        }

        if (Store.HasKey(key))
        {
            LiveScene.Log.Line($"preference {key} holds {found}, not {wanted}; reading it as absent");
        }

        return false;
    }
}
