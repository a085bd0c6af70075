using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Sdl.Audio.Internal;
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Audio;

/// <summary>
/// Sound through SDL's default playback device. Every voice is an SDL audio stream of its own bound to the device,
/// and SDL mixes them: it converts each clip to the device's format, applies each voice's volume as it mixes and
/// runs the mixing on its own thread, so nothing of the game's runs there and no mixer of ours shares state with it.
/// A clip is decoded once, on its first play, and kept.
/// </summary>
public sealed unsafe class SdlAudioBackend : IAudioBackend
{
    // 1024 frames is 23 ms at 44.1 kHz, so a tapped item's name starts with a buffer that soon. Smaller buffers run
    // dry on a busy computer: at 256 and 512 frames PulseAudio played dozens of gaps a minute while other programs
    // kept every core busy, at 1024 a few, and a child hears crackles sooner than 23 ms of waiting. (It is SDL's own
    // choice at this rate today; asked for, it stays the game's.)
    private const string DeviceSampleFrames = "1024";

    private readonly SDL_AudioDeviceID device;
    private readonly SDL_AudioSpec deviceFormat;
    private readonly Action<string> log;
    private readonly List<StreamVoice> voices = new();
    private readonly List<AudioClip> decodedClips = new();
    private bool disposed;

    // A clip that cannot be read plays silently for its length, as it would without a device, so nothing that
    // waits for it to end waits forever.
    private readonly SilentAudioBackend unplayable;

    private SdlAudioBackend(SDL_AudioDeviceID device, SDL_AudioSpec deviceFormat, int bufferFrames, Func<float> gameClock, Action<string> log)
    {
        this.device = device;
        this.deviceFormat = deviceFormat;
        BufferFrames = bufferFrames;
        this.log = log;
        unplayable = new SilentAudioBackend(gameClock);
    }

    /// <summary>
    /// Starts SDL's audio and opens the default playback device; without one, the silent output that keeps time with
    /// gameClock. Clips that cannot be played are reported to the log (standard error without one).
    /// </summary>
    public static IAudioBackend OpenDefaultDevice(Func<float> gameClock, Action<string>? log = null)
    {
        // A hint, so that the SDL_AUDIO_DEVICE_SAMPLE_FRAMES environment variable still decides on a machine that
        // needs larger buffers.
        SDL_SetHint(SDL_HINT_AUDIO_DEVICE_SAMPLE_FRAMES, DeviceSampleFrames);
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            return new SilentAudioBackend(gameClock);
        }
        // The game's clips are mono at 44.1 kHz; asking for that rate spares SDL a resampling where the device can.
        var wanted = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = 44100 };
        var device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted);
        SDL_AudioSpec format;
        int frames;
        if (device == 0 || !SDL_GetAudioDeviceFormat(device, &format, &frames))
        {
            if (device != 0)
            {
                SDL_CloseAudioDevice(device);
            }

            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return new SilentAudioBackend(gameClock);
        }
        return new SdlAudioBackend(device, format, frames, gameClock, log ?? Console.Error.WriteLine);
    }

    public bool HasDevice => true;

    /// <summary>
    /// The frames the device takes from the voices at a time, as SDL and the sound system agreed on them.
    /// </summary>
    public int BufferFrames { get; }

    /// <summary>Voices started and not yet found finished; finished ones are freed in Update.</summary>
    public int LiveVoiceCount => voices.Count;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, float startAt)
    {
        // Once the device is closed, a sound asked for while the game shuts down keeps time without it.
        if (disposed)
        {
            return unplayable.Play(clip, volume, loop, startAt);
        }

        var samples = SamplesOf(clip);
        var startFrame = samples.Playable ? (int)(Math.Max(startAt, 0f) * samples.Rate) : 0;
        if (loop)
        {
            startFrame %= Math.Max(samples.Frames, 1);
        }

        if (!samples.Playable || startFrame >= samples.Frames)
        {
            return unplayable.Play(clip, volume, loop, startAt);
        }

        var format = deviceFormat;
        var voice = StreamVoice.Start(device, &format, samples, volume, loop, startFrame);
        if (voice == null)
        {
            log($"sound {clip.Name} cannot start on the audio device ({SDL_GetError()}); it plays silently");
            return unplayable.Play(clip, volume, loop, startAt);
        }
        voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].Update())
            {
                voices.RemoveAt(i);
            }
        }
    }

    private ClipSamples SamplesOf(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSamples known)
        {
            return known;
        }

        var samples = ClipSamples.Decode(clip, log);
        clip.BackendHandle = samples;
        decodedClips.Add(clip);
        return samples;
    }

    /// <summary>Stops every voice, closes the device and ends SDL's audio (before SDL itself is shut down).</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var voice in voices)
        {
            voice.Stop();
        }

        voices.Clear();
        SDL_CloseAudioDevice(device);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        foreach (var clip in decodedClips)
        {
            clip.BackendHandle = null;
        }

        decodedClips.Clear();
    }
}
