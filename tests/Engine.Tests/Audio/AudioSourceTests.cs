/*
 * Plays clips of a declared length in a scene stepped by hand and checks IsPlaying between steps.
 * No sound file is written, so the length given to AudioClip decides when a voice ends.
 */
using RainbowRooms.Engine.Audio;

namespace RainbowRooms.Engine.Tests.Audio;

/// <summary>
/// Audio sources on the silent output: each voice lasts its clip's length in game time, a loop until it is stopped.
/// </summary>
public class AudioSourceTests
{
    [Fact]
    public void WithoutADevice_SourcesPlayForTheirClipsLength_SeveralOfOneClipAtOnce()
    {
        using var t = new TestScene();
        var clip = new AudioClip("Apple", "Apple.ogg", 0.5f);
        var host = t.Scene.CreateObject("Sound");
        var first = host.AddComponent<AudioSource>();
        var second = host.AddComponent<AudioSource>();
        first.Clip = second.Clip = clip;
        first.Play();
        t.StepSeconds(0.25f);
        second.Play();
        Assert.True(first.IsPlaying && second.IsPlaying);
        // At 0.51 s the first voice is past its 0.5 s, while the second, started at 0.25 s, has
        // played 0.26 s and ends before 0.76 s. The extra hundredth keeps the checks off the exact
        // end.
        t.StepSeconds(0.26f);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        t.StepSeconds(0.25f);
        Assert.False(second.IsPlaying);
        Assert.Equal(2, t.Backend.SilentAudio!.History.Count(p => p.ClipName == "Apple"));
    }

    [Fact]
    public void LoopingSourcePlaysUntilStopped_AndASourceWithoutAClipNeverPlays()
    {
        using var t = new TestScene();
        var host = t.Scene.CreateObject("Music");
        var music = host.AddComponent<AudioSource>();
        music.Clip = new AudioClip("BackgroundMusic", "BackgroundMusic.ogg", 0.2f);
        music.Loop = true;
        music.Volume = 0.1f;
        music.Play();
        var empty = host.AddComponent<AudioSource>();
        empty.Play();
        // Five times the clip's 0.2 s, so only looping can keep it playing.
        t.StepSeconds(1f);
        Assert.True(music.IsPlaying);
        Assert.False(empty.IsPlaying);
        host.RemoveComponent(music);
        Assert.False(music.IsPlaying);
    }
}
