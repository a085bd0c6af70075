using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// A one-shot play from memory. From the start it is an alias of the clip's sound, so that overlapping plays of one
/// clip each run to their end (playing the clip's own sound again would restart it); from part-way, a cropped copy.
internal sealed class SoundVoice : DeviceVoice
{
    private readonly Sound sound;
    private readonly bool isAlias;
    private readonly float startAt;
    private readonly long startedAt;

    private SoundVoice(Sound sound, bool isAlias, float startAt, float volume)
    {
        this.sound = sound;
        this.isAlias = isAlias;
        this.startAt = startAt;
        Length = startAt + (float)sound.FrameCount / sound.Stream.SampleRate;
        SetSoundVolume(sound, volume);
        PlaySound(sound);
        startedAt = Stopwatch.GetTimestamp();
    }

    public static SoundVoice FromStart(Sound clipSound, float volume) => new(LoadSoundAlias(clipSound), isAlias: true, 0f, volume);

    /// Null when raylib cannot read the file or the start lies past its end.
    public static SoundVoice? FromPartOf(string filePath, float startAt, float volume)
    {
        var wave = LoadWave(filePath);
        if (!IsWaveValid(wave)) return null;
        // NOTE: the binding calls the wave's frame count SampleCount; it counts frames (one sample per channel).
        var frames = (int)wave.SampleCount;
        var firstFrame = (int)(startAt * wave.SampleRate);
        if (firstFrame >= frames)
        {
            UnloadWave(wave);
            return null;
        }
        WaveCrop(ref wave, firstFrame, frames);
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        return IsSoundValid(sound) ? new SoundVoice(sound, isAlias: false, startAt, volume) : null;
    }

    protected override float Length { get; }

    protected override bool StillPlaying() => IsSoundPlaying(sound);

    // raylib tells a position only for streams; a sound in memory is as far as the time since it started.
    protected override float CurrentPosition() =>
        MathF.Min(startAt + (float)Stopwatch.GetElapsedTime(startedAt).TotalSeconds, Length);

    protected override void ApplyVolume(float volume) => SetSoundVolume(sound, volume);

    protected override void Free()
    {
        StopSound(sound);
        if (isAlias) UnloadSoundAlias(sound);
        else UnloadSound(sound);
    }
}
