using RainbowRooms.Engine.Audio;

namespace RainbowRooms.Desktop;

/// <summary>
/// The scene's sound output while the window opens. The scene is made, and asks for its output, before the window
/// can open the sound device, and opening the device waits until the first frame is on the screen. A sound started
/// before then (the music at the first frame) waits as well, keeping the scene's time, and starts where it would
/// have been by then; from then on every sound goes straight to the device's output (or the silent one).
/// </summary>
sealed class OpeningAudio : IAudioBackend
{
    private readonly List<WaitingVoice> waiting = new();
    private Func<float>? gameClock;
    private IAudioBackend? output;

    /// <summary>The scene's clock, for the output opened before the scene has said what it is.</summary>
    public float GameTime() => gameClock?.Invoke() ?? 0f;

    public IAudioBackend For(Func<float> clock)
    {
        if (gameClock != null)
        {
            throw new InvalidOperationException("the scene's sound output is already made");
        }

        gameClock = clock;
        return this;
    }

    /// <summary>Main thread, like every call of the scene's.</summary>
    public void Open(IAudioBackend opened)
    {
        if (output != null)
        {
            throw new InvalidOperationException("the sound device is already open");
        }

        output = opened;
        foreach (var voice in waiting)
        {
            voice.Start(opened, GameTime());
        }

        waiting.Clear();
    }

    public bool HasDevice => output?.HasDevice ?? throw new InvalidOperationException("the sound device is not open yet");

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, float startAt)
    {
        if (output != null)
        {
            return output.Play(clip, volume, loop, startAt);
        }

        var voice = new WaitingVoice(clip, volume, loop, startAt, GameTime(), GameTime);
        waiting.Add(voice);
        return voice;
    }

    public void Update() => output?.Update();

    public void Dispose() => output?.Dispose();

    /// <summary>
    /// A sound asked for before the device was open: it counts its time on the scene's clock, as a silent voice
    /// would, and hands everything over to the device's voice once that starts.
    /// </summary>
    private sealed class WaitingVoice(AudioClip clip, float volume, bool loop, float startAt, float askedAt, Func<float> clock) : IAudioVoice
    {
        private IAudioVoice? started;
        private bool stopped;
        private float volume = volume;

        private float Elapsed => clock() - askedAt + startAt;

        public bool IsPlaying => started?.IsPlaying ?? (!stopped && (loop ? clip.Length > 0 : Elapsed < clip.Length));

        public float Position => started?.Position ?? (clip.Length <= 0 ? 0 : loop ? Elapsed % clip.Length : MathF.Min(Elapsed, clip.Length));

        public float Volume
        {
            set
            {
                volume = value;
                if (started != null)
                {
                    started.Volume = value;
                }
            }
        }

        public void Stop()
        {
            stopped = true;
            started?.Stop();
        }

        public void Start(IAudioBackend output, float now)
        {
            var position = now - askedAt + startAt;
            if (stopped || (!loop && position >= clip.Length))
            {
                return;
            }

            started = output.Play(clip, volume, loop, loop && clip.Length > 0 ? position % clip.Length : position);
        }
    }
}
