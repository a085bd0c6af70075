namespace RainbowRooms.Engine.Audio;

/// <summary>One playing sound of an audio output.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }

    /// <summary>Playback position in seconds.</summary>
    float Position { get; }

    float Volume { set; }

    void Stop();
}
