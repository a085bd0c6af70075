using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Engine.Backends.Raylib.Internal;

/// A looping play, streamed from the clip's file: raylib loops a music stream without a gap, where a sound in memory
/// could only be restarted when a frame noticed it had stopped.
internal sealed class LoopingVoice : DeviceVoice
{
    private readonly Music music;

    private LoopingVoice(Music music, float volume, float startAt)
    {
        this.music = music;
        Length = GetMusicTimeLength(music);
        SetMusicVolume(music, volume);
        PlayMusicStream(music);
        if (startAt > 0) SeekMusicStream(music, startAt);
        // Fill the stream's buffers now rather than at the next frame, so the loop does not begin with a silence.
        UpdateMusicStream(music);
    }

    /// Null when raylib cannot read the file.
    public static LoopingVoice? Start(string filePath, float volume, float startAt)
    {
        var music = LoadMusicStream(filePath);
        if (!IsMusicValid(music)) return null;
        music.Looping = true;
        return new LoopingVoice(music, volume, startAt % GetMusicTimeLength(music));
    }

    protected override float Length { get; }

    protected override bool StillPlaying() => IsMusicStreamPlaying(music);

    protected override float CurrentPosition() => GetMusicTimePlayed(music);

    protected override void ApplyVolume(float volume) => SetMusicVolume(music, volume);

    protected override void Feed() => UpdateMusicStream(music);

    protected override void Free()
    {
        StopMusicStream(music);
        UnloadMusicStream(music);
    }
}
