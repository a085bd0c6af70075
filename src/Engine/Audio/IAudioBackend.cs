namespace RainbowRooms.Engine.Audio;

/// An audio output that can play many sounds at once, also several of one clip.
public interface IAudioBackend : IDisposable
{
    /// Whether sound reaches a device; a silent output still tracks every voice's playback by game time.
    bool HasDevice { get; }

    IAudioVoice Play(AudioClip clip, float volume, bool loop, float startAt);

    /// Called once a frame on the main thread (streams refill here).
    void Update();
}
