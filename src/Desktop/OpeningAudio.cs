using RainbowRooms.Engine.Audio;

namespace RainbowRooms.Desktop;

/// The scene's sound output while the window opens: the scene is made, and asks for its output, before the window
/// can open the device. Every sound goes to the device's output (or the silent one) opened with the window, which
/// keeps time with the scene's clock.
sealed class OpeningAudio : IAudioBackend
{
    private Func<float>? gameClock;
    private IAudioBackend? output;

    /// The scene's clock, for the output opened before the scene has said what it is.
    public float GameTime() => gameClock?.Invoke() ?? 0f;

    public IAudioBackend For(Func<float> clock)
    {
        if (gameClock != null) throw new InvalidOperationException("the audio output is already open");
        gameClock = clock;
        return this;
    }

    public void Open(IAudioBackend opened) => output = opened;

    private IAudioBackend Output => output ?? throw new InvalidOperationException("the sound output opens with the window, before the first frame");

    public bool HasDevice => Output.HasDevice;
    public IAudioVoice Play(AudioClip clip, float volume, bool loop, float startAt) => Output.Play(clip, volume, loop, startAt);
    public void Update() => Output.Update();
    public void Dispose() => output?.Dispose();
}
