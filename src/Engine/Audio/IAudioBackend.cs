namespace RainbowRooms.Engine.Audio;

/// <summary>An audio output that can play many sounds at once, also several of one clip.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>
    /// Whether sound reaches a device; a silent output still tracks every voice's playback by game time.
    /// </summary>
    bool HasDevice { get; }

    IAudioVoice Play(AudioClip clip, float volume, bool loop, float startAt);

    /// <summary>Called once a frame on the main thread (streams refill here).</summary>
    void Update();
}
