namespace RainbowRooms.Engine.Audio;

/// <summary>
/// The audio output without a device: nothing is heard, but every voice plays for its clip's length in game time,
/// so a game that waits for a sound to end behaves as it would with speakers. Keeps the recent starts for tests.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private const int HistoryLength = 256;
    private readonly Func<float> clock;
    private readonly Queue<PlayedSound> history = new();

    public SilentAudioBackend(Func<float> gameClock) => clock = gameClock;

    public bool HasDevice => false;

    /// <summary>The most recent sounds started, oldest first.</summary>
    public IReadOnlyCollection<PlayedSound> History => history;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop, float startAt)
    {
        if (history.Count == HistoryLength)
        {
            history.Dequeue();
        }

        history.Enqueue(new PlayedSound(clip.Name, clip.FilePath, volume, loop, clock()));
        return new SilentVoice(clip, loop, startAt, clock);
    }

    public void Update() { }

    public void Dispose() { }

    private sealed class SilentVoice : IAudioVoice
    {
        private readonly AudioClip clip;
        private readonly bool loop;
        private readonly float startAt;
        private readonly float startedAt;
        private readonly Func<float> clock;
        private bool stopped;

        public SilentVoice(AudioClip clip, bool loop, float startAt, Func<float> clock)
        {
            this.clip = clip;
            this.loop = loop;
            this.startAt = startAt;
            this.clock = clock;
            startedAt = clock();
        }

        private float Elapsed => clock() - startedAt + startAt;

        public bool IsPlaying => !stopped && (loop ? clip.Length > 0 : Elapsed < clip.Length);

        public float Position => clip.Length <= 0 ? 0 : loop ? Elapsed % clip.Length : MathF.Min(Elapsed, clip.Length);

        public float Volume { set { } }

        public void Stop() => stopped = true;
    }
}
