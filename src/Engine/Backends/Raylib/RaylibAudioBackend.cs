using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Backends.Raylib.Internal;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Engine.Backends.Raylib;

/// Sound through raylib's audio device, made by RaylibBackend.CreateAudio once the device is open. One-shots play
/// aliases of a clip's sound, loaded once (or a cropped copy when starting part-way); loops stream from the file.
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly List<AudioClip> loadedClips = new();
    private readonly List<DeviceVoice> voices = new();

    // A clip raylib cannot read plays silently for its length, as it would without a device, so nothing that waits
    // for it to end waits forever.
    private readonly SilentAudioBackend unplayable;

    internal RaylibAudioBackend(Func<float> gameClock) => unplayable = new SilentAudioBackend(gameClock);

    public bool HasDevice => true;

    /// Voices started and not yet found finished; finished ones are freed in Update.
    public int LiveVoiceCount => voices.Count;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, float startAt)
    {
        // NOTE: raylib stops a music stream once its last buffer is queued, not played, cutting the end off; so
        // only loops stream, and a one-shot from part-way plays a cropped copy from memory.
        DeviceVoice? voice = loop ? LoopingVoice.Start(clip.FilePath, volume, startAt)
            : startAt > 0 ? SoundVoice.FromPartOf(clip.FilePath, startAt, volume)
            : SoundOf(clip) is { Playable: true } sound ? SoundVoice.FromStart(sound.Sound, volume)
            : null;
        if (voice is null) return unplayable.Play(clip, volume, loop, startAt);
        voices.Add(voice);
        return voice;
    }

    public void Update() => voices.RemoveAll(voice => !voice.Update());

    private ClipSound SoundOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSound loaded) return loaded;
        var sound = new ClipSound(LoadSound(clip.FilePath));
        clip.BackendHandle = sound;
        loadedClips.Add(clip);
        return sound;
    }

    public void Dispose()
    {
        // Aliases share their clip's samples, so they go first.
        foreach (var voice in voices) voice.Stop();
        voices.Clear();
        foreach (var clip in loadedClips)
        {
            if (clip.BackendHandle is ClipSound { Playable: true } sound) UnloadSound(sound.Sound);
            clip.BackendHandle = null;
        }
        loadedClips.Clear();
    }
}
