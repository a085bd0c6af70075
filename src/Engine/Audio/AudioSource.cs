using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Audio;

/// <summary>
/// A component that plays one clip: volume, loop, start position, play, stop and is-playing. Many sources may play
/// at once, several of one clip too; removing or destroying a source stops its sound.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? voice;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>The playback position in seconds: where Play starts, and while playing where the sound is.</summary>
    public float Time
    {
        get => voice?.Position ?? startAt;
        set => startAt = value;
    }

    private float startAt;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != null)
            {
                voice.Volume = volume;
            }
        }
    }

    /// <summary>False for a source without a clip: it never starts.</summary>
    public bool IsPlaying => voice?.IsPlaying ?? false;

    public void Play()
    {
        voice?.Stop();
        voice = Clip == null ? null : LiveScene.Audio.Play(Clip, volume, Loop, startAt);
    }

    public void Stop()
    {
        voice?.Stop();
        voice = null;
    }

    protected override void OnDestroyed() => Stop();
}
