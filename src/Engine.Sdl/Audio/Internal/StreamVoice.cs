using RainbowRooms.Engine.Audio;
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Audio.Internal;

/// <summary>
/// One playing sound: an SDL audio stream of its own, bound to the device, which SDL converts to the device's format
/// and mixes with the others. Everything is queued from the main thread, straight from the clip's pinned samples:
/// a one-shot at once (its last part as the worker decodes it), a loop whole passes ahead, so even a long stalled
/// frame leaves no gap, and nothing of ours runs on SDL's audio thread.
/// </summary>
internal sealed unsafe class StreamVoice : IAudioVoice
{
    // A loop is kept at least this far ahead of what the device has taken.
    private const float LoopAheadSeconds = 2f;

    private readonly ClipSamples clip;
    private readonly bool loop;
    private readonly int startFrame;
    private readonly int loopAheadFrames;
    private SDL_AudioStream* stream;
    private int nextFrame;
    private long framesQueued;
    private bool flushed;
    private float finalPosition;

    private StreamVoice(SDL_AudioStream* stream, ClipSamples clip, bool loop, int startFrame)
    {
        this.stream = stream;
        this.clip = clip;
        this.loop = loop;
        this.startFrame = startFrame;
        nextFrame = startFrame;
        loopAheadFrames = (int)(LoopAheadSeconds * clip.Rate);
    }

    /// <summary>
    /// Queues the first samples before the stream joins the device, so they go out with its next buffer; null when
    /// SDL cannot make the stream.
    /// </summary>
    public static StreamVoice? Start(SDL_AudioDeviceID device, SDL_AudioSpec* deviceFormat, ClipSamples clip, float volume, bool loop, int startFrame)
    {
        var clipFormat = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = clip.Channels, freq = clip.Rate };
        var stream = SDL_CreateAudioStream(&clipFormat, deviceFormat);
        if (stream == null)
        {
            return null;
        }

        var voice = new StreamVoice(stream, clip, loop, startFrame);
        voice.Volume = volume;
        voice.Feed();
        if (SDL_BindAudioStream(device, stream))
        {
            return voice;
        }

        voice.Stop();
        return null;
    }

    public bool IsPlaying => stream != null && (loop || !flushed || SDL_GetAudioStreamQueued(stream) > 0);

    /// <summary>From what the device has taken: what was queued less what still waits in the stream.</summary>
    public float Position
    {
        get
        {
            if (stream == null)
            {
                return finalPosition;
            }

            var waiting = SDL_GetAudioStreamQueued(stream) / clip.FrameBytes;
            var frame = startFrame + framesQueued - waiting;
            if (loop)
            {
                frame %= clip.Frames;
            }

            return (float)frame / clip.Rate;
        }
    }

    public float Volume
    {
        set
        {
            // The gain applies as the device takes samples, so a change is heard within one device buffer.
            if (stream != null)
            {
                SDL_SetAudioStreamGain(stream, value);
            }
        }
    }

    public void Stop() => Release(Position);

    /// <summary>
    /// Once a frame: queues what is due; false once the voice is stopped or its last sample has gone to the device.
    /// </summary>
    public bool Update()
    {
        if (stream == null)
        {
            return false;
        }

        if (IsPlaying)
        {
            Feed();
            return true;
        }
        Release((float)clip.Frames / clip.Rate);
        return false;
    }

    private void Feed()
    {
        if (!loop)
        {
            QueueDecoded();
            // The stream holds back its last few samples for a resampler until told no more are coming.
            if (nextFrame < clip.Frames || flushed)
            {
                return;
            }

            SDL_FlushAudioStream(stream);
            flushed = true;
            return;
        }
        while (SDL_GetAudioStreamQueued(stream) / clip.FrameBytes < loopAheadFrames)
        {
            if (nextFrame == clip.Frames)
            {
                nextFrame = 0;
            }

            if (!QueueDecoded())
            {
                return;
            }
        }
    }

    /// <summary>Queues the decoded samples from the next frame on; false when there was nothing new to queue.</summary>
    private bool QueueDecoded()
    {
        var end = clip.DecodedFrames;
        if (end <= nextFrame)
        {
            return false;
        }

        var bytes = (end - nextFrame) * clip.FrameBytes;
        if (!SDL_PutAudioStreamDataNoCopy(stream, clip.AddressOf(nextFrame), bytes, null, IntPtr.Zero))
        {
            return false;
        }

        framesQueued += end - nextFrame;
        nextFrame = end;
        return true;
    }

    private void Release(float position)
    {
        if (stream == null)
        {
            return;
        }

        finalPosition = position;
        // Destroying unbinds it first, so the device has stopped reading the clip's samples when this returns.
        SDL_DestroyAudioStream(stream);
        stream = null;
    }
}
