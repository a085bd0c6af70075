using RainbowRooms.Engine.Audio;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// A sound playing on the audio device. It frees what it holds as soon as it is stopped or found finished, so a long
/// session does not gather one dead sound per play; afterwards it still answers with its last position.
internal abstract class DeviceVoice : IAudioVoice
{
    private float finalPosition;
    private bool released;

    public bool IsPlaying => !released && StillPlaying();

    public float Position => released ? finalPosition : CurrentPosition();

    public float Volume
    {
        set
        {
            if (!released) ApplyVolume(value);
        }
    }

    public void Stop()
    {
        if (released) return;
        Release(CurrentPosition());
    }

    /// Once a frame: keeps the voice fed; false once it has finished and let go of its sound.
    public bool Update()
    {
        if (released) return false;
        if (StillPlaying())
        {
            Feed();
            return true;
        }
        Release(Length);
        return false;
    }

    protected abstract float Length { get; }

    protected abstract bool StillPlaying();

    protected abstract float CurrentPosition();

    protected abstract void ApplyVolume(float volume);

    /// Streams refill their buffers here; a sound held in memory needs nothing.
    protected virtual void Feed() { }

    /// Stops the sound and unloads what it holds.
    protected abstract void Free();

    private void Release(float position)
    {
        finalPosition = position;
        released = true;
        Free();
    }
}
