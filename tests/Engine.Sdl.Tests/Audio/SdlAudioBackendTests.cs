/*
 * Plays clips through the SDL backend into DiskDevice, whose output file is then compared with the
 * clips' own samples. A typical test starts a voice, lets PlayWhile run Update until a condition
 * ends, calls Finish to close the device and read the recording, finds the clip in it with Onset
 * and measures the largest deviation with Difference. Finish has to come after the last use of the
 * voices' sound, because it disposes the backend. Other tests cover the voices' state, the silent
 * fallback, which keeps time by the hand-set Clock, and the allocations of a frame.
 */
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Sdl.Audio;
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Tests.Audio;

public class SdlAudioBackendTests
{
    /// <summary>
    /// Has to last longer than 0.3 s, since one test starts it there and still expects sound.
    /// </summary>
    private const string Apple = "Rooms/Kitchen/Voices/English/Apple";
    /// <summary>
    /// Has to be short: the loop test wants three more whole passes within about 0.8 s, and the
    /// Dispose test expects it to be over 0.2 s after its start.
    /// </summary>
    private const string Select = "Sounds/Select1";

    [Theory]
    [InlineData(Apple, 1f)]
    [InlineData(Apple, 0.5f)]
    [InlineData(Select, 0.1f)]
    public void AClip_ReachesTheDeviceSampleForSample_AtTheVolumeAsked(string path, float volume)
    {
        using var device = new DiskDevice();
        var clip = TestClip.FromAssets(path);
        var voice = device.Backend.Play(clip.Clip, volume, false, 0f);
        device.PlayWhile(() => voice.IsPlaying);
        var heard = device.Finish();
        // Onset takes the clip's own quiet opening off the first audible frame: heard at frame
        // 5040 with 40 quiet samples in front, the clip began at 5000. The volume counts too, as
        // at 0.1 a sample must exceed 0.01 to be audible.
        var at = heard.Onset(clip.Samples, volume);
        Assert.InRange(heard.Difference(at, clip.Samples, volume), 0f, Recording.Exact);
        // Silence from the clip's end on shows that it was played once and left no tail.
        Assert.Equal(-1, heard.FirstSound(at + clip.Frames));
    }

    [Fact]
    public void AWavClip_PlaysItsSamples()
    {
        using var device = new DiskDevice();
        var folder = Directory.CreateTempSubdirectory("rr-wav-").FullName;
        try
        {
            var clip = TestClip.ToneWav(folder, 0.3f);
            var voice = device.Backend.Play(clip.Clip, 0.8f, false, 0f);
            device.PlayWhile(() => voice.IsPlaying);
            var heard = device.Finish();
            Assert.InRange(heard.Difference(heard.Onset(clip.Samples, 0.8f), clip.Samples, 0.8f), 0f, Recording.Exact);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void VoicesStartedWhileOthersPlay_AreMixed_SeveralOfOneClipToo()
    {
        using var device = new DiskDevice();
        var apple = TestClip.FromAssets(Apple);
        var select = TestClip.FromAssets(Select);
        var starts = new (TestClip Clip, float Volume)[] { (apple, 0.5f), (apple, 0.3f), (select, 0.4f) };
        var voices = new List<IAudioVoice>();
        foreach (var (clip, volume) in starts)
        {
            voices.Add(device.Backend.Play(clip.Clip, volume, false, 0f));
            // Waits for the newest voice to reach 0.1 s, so the starts lie at least about 4410
            // frames apart and can be told apart in the recording.
            device.PlayWhile(() => voices[^1].Position < 0.1f);
        }
        Assert.All(voices, v => Assert.True(v.IsPlaying));
        device.PlayWhile(() => voices.Any(v => v.IsPlaying));
        var heard = device.Finish();
        // Each voice in turn is found where it began and taken out; what is left at the end is silence.
        var previous = 0;
        // The voices must be taken out in the order they started: only when the earlier ones are
        // subtracted is the first sound left the opening of the next one.
        foreach (var (clip, volume) in starts)
        {
            var at = heard.Onset(clip.Samples, volume, previous);
            // The first voice has no predecessor, so a start at frame 0 is allowed while previous
            // is still 0.
            Assert.True(at > previous || previous == 0, "a voice began before the one started ahead of it");
            heard.Subtract(at, clip.Samples, volume);
            previous = at;
        }
        Assert.Equal(-1, heard.FirstSound());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    public void ALoop_RepeatsTheClipWithoutAGap_EvenWhenNoFrameRunsForAWhile(float startAt)
    {
        using var device = new DiskDevice();
        var clip = TestClip.FromAssets(Select);
        var voice = device.Backend.Play(clip.Clip, 0.8f, true, startAt);
        // No Update for most of a second: what was queued at the start has to carry the loop.
        Thread.Sleep(800);
        Assert.True(voice.IsPlaying);
        voice.Stop();
        var heard = device.Finish();
        // At 0.05 s this is 2205 frames, missing from the first pass only; the later passes are
        // compared with the whole clip.
        var skipped = (int)(startAt * Recording.Rate);
        var firstPass = clip.Samples.AsSpan(skipped);
        var at = heard.Onset(firstPass, 0.8f);
        Assert.InRange(heard.Difference(at, firstPass, 0.8f), 0f, Recording.Exact);
        var passes = 0;
        // Goes through whole passes only; the last one, cut short by Stop, does not fit before the
        // last sound and is left out.
        for (var pass = at + firstPass.Length; pass + clip.Frames <= heard.LastSound(); pass += clip.Frames, passes++)
        {
            Assert.InRange(heard.Difference(pass, clip.Samples, 0.8f), 0f, Recording.Exact);
        }

        // Without this count a loop that ended after its first pass would go unnoticed, as there
        // would be no pass to compare.
        Assert.True(passes >= 3, $"only {passes} whole passes were heard");
    }

    [Fact]
    public void AOneShotStartedPartWay_SkipsTheOpening_AndTellsItsPositionFromThere()
    {
        using var device = new DiskDevice();
        var clip = TestClip.FromAssets(Apple);
        var voice = device.Backend.Play(clip.Clip, 1f, false, 0.3f);
        // The position counts from the clip's beginning, not from the starting point; the 0.01 s
        // of room is for what the device takes before the position is read.
        Assert.InRange(voice.Position, 0.3f, 0.31f);
        device.PlayWhile(() => voice.IsPlaying);
        var heard = device.Finish();
        var rest = clip.Samples.AsSpan((int)(0.3f * Recording.Rate));
        Assert.InRange(heard.Difference(heard.Onset(rest, 1f), rest, 1f), 0f, Recording.Exact);
        Assert.Equal(-1, heard.FirstSound(heard.Onset(rest, 1f) + rest.Length));
    }

    [Fact]
    public void AOneShot_PlaysUntilItsLastSampleHasGoneToTheDevice_ThenIsFreed()
    {
        using var device = new DiskDevice();
        var clip = TestClip.FromAssets(Apple);
        var started = DateTime.UtcNow;
        var voice = device.Backend.Play(clip.Clip, 1f, false, 0f);
        var positions = new List<float>();
        // The position is read before IsPlaying, so the last entry belongs to the call that found
        // the voice finished and the one before it, [^2], to a voice still playing.
        device.PlayWhile(() =>
        {
            positions.Add(voice.Position);
            return voice.IsPlaying;
        });
        var playedFor = (DateTime.UtcNow - started).TotalSeconds;
        // Queued at once, the clip would be over at once if the queue were what counts; the device takes it in
        // its own time.
        Assert.True(playedFor > clip.Clip.Length / 2, $"finished after {playedFor:0.000} s of a {clip.Clip.Length:0.000} s clip");
        // Equal to its sorted copy, the list shows that the position never ran backwards.
        Assert.Equal(positions.Order(), positions);
        Assert.True(positions[^2] < clip.Clip.Length && positions[^2] > clip.Clip.Length * 0.8f, $"last position while playing {positions[^2]}");
        Assert.Equal(clip.Frames / (float)Recording.Rate, voice.Position, 3);
        // PlayWhile runs one more Update after the voice has ended, so the backend has had its
        // chance to let go of it.
        Assert.Equal(0, device.Backend.LiveVoiceCount);
    }

    [Fact]
    public void Stop_SilencesTheVoiceWhereItsPositionSays()
    {
        using var device = new DiskDevice();
        var music = TestClip.FromAssets("Sounds/BackgroundMusic");
        var buffer = device.Backend.BufferFrames;
        var voice = device.Backend.Play(music.Clip, 1f, true, 0f);
        device.PlayWhile(() => voice.Position < 0.4f);
        voice.Stop();
        var stoppedAt = voice.Position;
        Assert.False(voice.IsPlaying);
        // Gives a voice that had not really stopped time to be heard and to move its position.
        device.PlayFor(0.3f);
        Assert.Equal(stoppedAt, voice.Position);
        var heard = device.Finish();
        var at = heard.Onset(music.Samples, 1f);
        var played = heard.LastSound() - at;
        // What the device had taken when the voice stopped is what was heard, give or take the one buffer it may
        // have taken while Stop ran.
        var stoppedFrame = (int)(stoppedAt * Recording.Rate);
        Assert.InRange(played, stoppedFrame - buffer, stoppedFrame + buffer);
        // Compares only up to one buffer before the stop, the part that was surely played.
        Assert.InRange(heard.Difference(at, music.Samples.AsSpan(0, stoppedFrame - buffer), 1f), 0f, Recording.Exact);
    }

    [Fact]
    public void Volume_ChangesWhileAVoicePlays()
    {
        using var device = new DiskDevice();
        var music = TestClip.FromAssets("Sounds/BackgroundMusic");
        var buffer = device.Backend.BufferFrames;
        var voice = device.Backend.Play(music.Clip, 1f, true, 0f);
        device.PlayWhile(() => voice.Position < 0.3f);
        voice.Volume = 0.25f;
        // Read after the volume is set, so a buffer taken in between can put the change slightly
        // earlier than this position.
        var changedAt = voice.Position;
        device.PlayWhile(() => voice.Position < 0.6f);
        voice.Stop();
        var heard = device.Finish();
        var at = heard.Onset(music.Samples, 1f);
        var change = (int)(changedAt * Recording.Rate);
        // The new gain is taken up by the next buffer the device mixes (give or take one taken in between).
        Assert.InRange(heard.Difference(at, music.Samples.AsSpan(0, change - buffer), 1f), 0f, Recording.Exact);
        // Skips two buffers after the change and compares 0.2 s, 8820 frames. Changed near 0.3 s,
        // this ends near 0.5 s plus two buffers, which is why the voice plays on to 0.6 s.
        var quieter = music.Samples.AsSpan(change + 2 * buffer, (int)(0.2f * Recording.Rate));
        Assert.InRange(heard.Difference(at + change + 2 * buffer, quieter, 0.25f), 0f, Recording.Exact);
    }

    [Theory]
    [InlineData(".ogg", "OggS and then no sound at all")]
    [InlineData(".wav", "RIFF and then no sound at all")]
    public void AnUnreadableClip_PlaysSilentlyForItsLength_AndIsReportedOnce(string extension, string content)
    {
        using var device = new DiskDevice();
        var file = Path.Combine(Path.GetTempPath(), $"rr-broken-{Guid.NewGuid():N}{extension}");
        try
        {
            // The text opens with the format's real signature but holds no valid audio after it.
            File.WriteAllText(file, content);
            var broken = new AudioClip("Broken", file, 0.3f);
            var first = device.Backend.Play(broken, 1f, false, 0f);
            var second = device.Backend.Play(broken, 1f, false, 0f);
            // The clock is moved by hand to either side of the clip's 0.3 s, so the check needs no
            // real waiting.
            device.Clock = 0.29f;
            Assert.True(first.IsPlaying && second.IsPlaying);
            device.Clock = 0.31f;
            Assert.False(first.IsPlaying || second.IsPlaying);
            // Two plays of the same broken clip must leave a single line in the log.
            Assert.Single(device.Log.Recent, line => line.Contains("Broken", StringComparison.Ordinal));
            device.PlayFor(0.1f);
            Assert.Equal(-1, device.Finish().FirstSound());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Dispose_StopsEveryVoice_AndEndsSdlAudio_ALaterSoundKeepsTimeSilently()
    {
        using var device = new DiskDevice();
        var music = device.Backend.Play(TestClip.FromAssets("Sounds/BackgroundMusic").Clip, 0.1f, true, 0f);
        var name = device.Backend.Play(TestClip.FromAssets(Apple).Clip, 1f, false, 0f);
        Assert.True(music.IsPlaying && name.IsPlaying);
        device.Backend.Dispose();
        Assert.False(music.IsPlaying || name.IsPlaying);
        // SDL_WasInit returns the subsystems of the mask that are running, so zero means that
        // audio was shut down.
        Assert.Equal((SDL_InitFlags)0, SDL_WasInit(SDL_InitFlags.SDL_INIT_AUDIO));
        device.Clock = 1f;
        // Started at clock 1, the sound must be timed from there and not from 0, or it would be
        // over at once.
        var late = device.Backend.Play(TestClip.FromAssets(Select).Clip, 1f, false, 0f);
        Assert.True(late.IsPlaying);
        device.Clock = 1.2f;
        Assert.False(late.IsPlaying);
        Assert.Equal((SDL_InitFlags)0, SDL_WasInit(SDL_InitFlags.SDL_INIT_AUDIO));
    }

    [Fact]
    public void SteadyPlay_AllocatesNothingAFrame()
    {
        using var device = new DiskDevice();
        // A short loop is queued again every few frames, which is the busiest steady play there is.
        var loop = device.Backend.Play(TestClip.FromAssets(Select).Clip, 0.1f, true, 0f);
        // Lets the first plays and queueing make their one-time allocations before the count
        // begins.
        device.PlayFor(0.2f);
        // Counts this thread only, so work on SDL's own threads is not included. The loop below
        // calls Update directly because PlayFor would allocate for its lambda.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 300; frame++)
        {
            device.Backend.Update();
            _ = loop.IsPlaying;
            _ = loop.Position;
            Thread.Sleep(5);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void WithoutAnAudioDevice_TheGameGetsTheSilentOutput()
    {
        // Set before opening, as SDL chooses its driver when audio starts; DiskDevice is not used
        // here because it would set the same hint to its own driver.
        SDL_SetHintWithPriority(SDL_HINT_AUDIO_DRIVER, "no-such-driver", SDL_HintPriority.SDL_HINT_OVERRIDE);
        try
        {
            using var audio = SdlAudioBackend.OpenDefaultDevice(() => 0f);
            Assert.IsType<SilentAudioBackend>(audio);
            Assert.False(audio.HasDevice);
            // The failed attempt must not leave the audio subsystem running.
            Assert.Equal((SDL_InitFlags)0, SDL_WasInit(SDL_InitFlags.SDL_INIT_AUDIO));
        }
        finally
        {
            SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        }
    }
}
