namespace RainbowRooms.Engine.Audio;

/// One playing sound of an audio output.
public interface IAudioVoice
{
    bool IsPlaying { get; }

    /// Playback position in seconds.
    float Position { get; }

    float Volume { set; }

    void Stop();
}
