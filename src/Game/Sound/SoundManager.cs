using System.Collections;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Routines;
using RainbowRooms.Game.Platform;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Sound;

/// <summary>
/// Every sound of the game: the sixteen effect and music slots, the select clicks that never repeat, and the spoken
/// name of an item, body part or star colour in the current language. Each request gets an audio source of its own;
/// finished one-shots are reclaimed one per frame tick.
/// </summary>
public sealed class SoundManager : Manager<SoundManager>
{
    public enum Sounds
    {
        Select1 = 0,
        Select2 = 1,
        Select3 = 2,
        Select4 = 3,
        SwitchGender = 4,
        ChangeRoom = 5,
        StarPeak = 6,
        StarGoOut = 7,
        StarAdded = 8,
        XRay = 9,
        XRayOut = 10,
        RoomComplete = 11,
        RoomUnlock = 12,
        LockRoom = 13,
        BackgroundMusic = 14,
        ZoomIn = 15,
    }

    public enum Voices
    {
        Room = 0,
        CharacterInside = 1,
        CharacterOutside = 2,
        StarColor = 3,
    }

    private const float MusicVolume = 0.1f;

    /// <summary>One clip per slot, at the index of its Sounds value; set by the scene.</summary>
    public List<AudioClip?> sounds = new();
    public List<AudioSource> audioSources = new();
    public int indNoLoop;
    public bool muted;
    public Sounds lastSelectSound = Sounds.Select1;

    protected override void OnFirstTick()
    {
        audioSources = new List<AudioSource>();
        PlayerData.instance.SoundUpdated += MuteChanged;
    }

    /// <summary>
    /// The reclaim scan: at most one finished one-shot removed a tick; looping sources are stepped over.
    /// </summary>
    protected override void OnTick()
    {
        if (audioSources.Count == 0)
        {
            return;
        }

        if (indNoLoop < audioSources.Count && !audioSources[indNoLoop].IsPlaying)
        {
            SceneObject.RemoveComponent(audioSources[indNoLoop]);
            audioSources.RemoveAt(indNoLoop);
            return;
        }
        if (indNoLoop < audioSources.Count && audioSources[indNoLoop].Loop)
        {
            indNoLoop++;
        }
    }

    /// <summary>Plays a slot (or the given clip) from the next frame tick; callable from any thread.</summary>
    public void StartSoundMain(Sounds type, float startFrom, AudioClip? audioClip, float volume) =>
        LiveScene.MainThread.Enqueue(PlayRoutine(type, startFrom, audioClip, volume));

    public void PlaySelectSound()
    {
        if (muted)
        {
            return;
        }

        Sounds pick;
        do
        {
            pick = (Sounds)LiveScene.Random.Range(0, 4);
        }
        while (pick == lastSelectSound);
        lastSelectSound = pick;
        StartSoundMain(pick, startFrom: 0, audioClip: null, volume: 1f);
    }

    /// <summary>Speaks a name in the current language; silent when there is no clip for it.</summary>
    public void PlayItemName(string objName, Voices voiceType)
    {
        var name = objName.Replace("1", "").Replace("2", "");
        var folder = voiceType switch
        {
            Voices.Room => GeneralData.SPECIFIC_ROOM_PATH(RoomManager.instance.currentRoomHolder),
            Voices.CharacterInside => GeneralData.CHARACTER_INSIDE_PATH,
            Voices.CharacterOutside => GeneralData.CHARACTER_OUSIDE_PATH,
            _ => GeneralData.OTHER_STAR_PATH,
        };
        var path = GeneralData.GetVaildPath(folder + GeneralData.SOUND_FOLDER + GeneralData.LANGUAGE_PATH() + name);
        if (LiveScene.Resources.LoadClip(path) is { } clip)
        {
            StartSoundMain(Sounds.Select1, startFrom: 0, audioClip: clip, volume: 1f);
        }
        // The loader is quiet about a file that is not there; a name the content lacks is found in the log.
        else
        {
            LiveScene.Log.Line($"voice {path} is missing or unreadable; the name stays silent");
        }
    }

    public void MuteChanged(bool isMuted)
    {
        muted = isMuted;
        if (muted)
        {
            RemoveAllSounds();
        }
        else
        {
            StartSoundMain(Sounds.BackgroundMusic, startFrom: 0, audioClip: null, volume: 1f);
        }
    }

    public void StartSounds()
    {
        if (!muted)
        {
            StartSoundMain(Sounds.BackgroundMusic, startFrom: 0, audioClip: null, volume: 1f);
        }
    }

    public void RemoveAllSounds()
    {
        foreach (var source in audioSources)
        {
            SceneObject.RemoveComponent(source);
        }

        audioSources.Clear();
        indNoLoop = 0;
    }

    public IEnumerator StartSoundMainDelay(Sounds type, float startFrom, float delay)
    {
        yield return Wait.Seconds(delay);
        StartSoundMain(type, startFrom, audioClip: null, volume: 1f);
    }

    private IEnumerator PlayRoutine(Sounds type, float startFrom, AudioClip? audioClip, float volume)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.Volume = volume;
        source.Clip = audioClip ?? ((int)type < sounds.Count ? sounds[(int)type] : null);
        if (type == Sounds.BackgroundMusic)
        {
            source.Loop = true;
            source.Volume = MusicVolume;
        }
        audioSources.Add(source);
        source.Time = startFrom;
        source.Play();
        yield return null;
    }
}
