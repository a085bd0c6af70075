using RainbowRooms.Game.Cloud;
using RainbowRooms.Game.Platform;
using RainbowRooms.Game.Sound;

namespace RainbowRooms.Game.State;

/// <summary>
/// The player's live state and its change events: the star count as the game sees it, the language, the mute
/// setting, the device identifier and the cloud record. Values persist through PrefsManager; this adds validation,
/// the language cycle, the mute toggle, and the reconciliation of local and cloud stars.
/// </summary>
public sealed partial class PlayerData : Manager<PlayerData>
{
    public enum Languages
    {
        English = 1,
        Chinese = 2,
        French = 3,
        Spanish = 4,
    }

    public delegate void StarsDelegate(int newStars);
    public delegate void LanguageDelegate(Languages newLanguage);
    public delegate void MuteSound(bool muted);

    private static readonly Languages[] LanguageCycle = { Languages.English, Languages.Chinese, Languages.French, Languages.Spanish };

    public User? currentUser;
    public string deviceId = "";

    // Subscribing from any thread swaps the list atomically (field-like events use a compare-and-swap).
    public event StarsDelegate? StarsUpdated;
    public event LanguageDelegate? LanguageUpdated;
    public event MuteSound? SoundUpdated;

    private DeviceIDManager.DeviceIDHandler? idHandler;

    private static PrefsManager Prefs => PrefsManager.instance;

    /// <summary>
    /// After the HUD and the sound manager have subscribed in their own first ticks, the stored settings are
    /// announced: this is what shows the language picture and starts the music.
    /// </summary>
    protected override void OnFirstTick()
    {
        SetLanguage((int)Prefs.GetLanguage());
        UpdateSound(Prefs.IsSoundMuted());
        SetDeviceIDHandler();
    }

    protected override void OnUnregistered()
    {
        if (idHandler != null)
        {
            DeviceIDManager.deviceIDHandler -= idHandler;
        }
    }

    // ---- language ----

    public void SetLanguage(int lang)
    {
        var language = Array.IndexOf(LanguageCycle, (Languages)lang) >= 0 ? (Languages)lang : LanguageCycle[0];
        Prefs.SetLanguage(language);
        LanguageUpdated?.Invoke(language);
    }

    /// <summary>
    /// The language button: English, Chinese, French, Spanish, then English again; anything else moves to English.
    /// </summary>
    public void MoveToNextLanguage()
    {
        SoundManager.instance.PlaySelectSound();
        var stored = Prefs.GetLanguage();
        var index = Array.IndexOf(LanguageCycle, stored);
        var next = index >= 0 && stored < LanguageCycle[^1] ? LanguageCycle[index + 1] : LanguageCycle[0];
        SetLanguage((int)next);
    }

    // ---- sound ----

    public void UpdateSound(bool toMute)
    {
        Prefs.MuteSound(toMute);
        SoundUpdated?.Invoke(toMute);
    }

    /// <summary>The mute button: toggles the stored setting.</summary>
    public void UpdateSound() => UpdateSound(!Prefs.IsSoundMuted());

    // ---- stars ----

    public int GetCurrentStars() => Prefs.GetStars();

    /// <summary>
    /// Sets the count at the next frame tick (callable from any thread): store, cloud record, then the event.
    /// </summary>
    public void UpdateStars(int updateTo) => LiveScene.MainThread.Call(() => SetStarsNow(updateTo));

    /// <summary>Adds or takes one star at the next frame tick (callable from any thread).</summary>
    public void UpdateStars(bool add) => LiveScene.MainThread.Call(() => SetStarsNow(Prefs.GetStarsAhead() + (add ? 1 : -1)));

    /// <summary>Keeps the higher of the local and the cloud count (callable from any thread).</summary>
    public void UpdateDataFromUser(User user) => LiveScene.MainThread.Call(() =>
    {
        cloudStarsSeen = user.Stars;
        var local = Prefs.GetStarsAhead();
        var best = Math.Max(user.Stars, local);
        if (best != local)
        {
            SetStarsNow(best);
        }
    });

    // Each change of the count is read and written in one main-thread step, and counts on from the count the
    // store will hold once the writes queued before it have landed: a star added in the same frame as another
    // change then counts on from it, instead of both counting from the old stored count.
    private void SetStarsNow(int stars)
    {
        Prefs.SetStars(stars);
        if (currentUser != null)
        {
            currentUser.Stars = stars;
        }

        StarsUpdated?.Invoke(stars);
    }

    // ---- device identifier ----

    public void SetDeviceIDHandler()
    {
        idHandler = id =>
        {
            if (string.IsNullOrEmpty(id))
            {
                return;
            }

            LiveScene.Log.Line($"device id {id}");
            deviceId = id;
        };
        DeviceIDManager.deviceIDHandler += idHandler;
        DeviceIDManager.GetDeviceID();
    }
}
