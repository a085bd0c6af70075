/*
 * Checks how the sound manager picks, mutes and frees sounds. The tests trigger sounds through
 * taps or direct calls, step the game, and then compare two views: the harness's list of played
 * sounds, which only grows and is therefore read from a remembered count, and the manager's
 * audioSources, which shrinks as sources finish or sound is muted. The content may lack a music
 * clip, so tests that judge the music put one in first.
 */
using RainbowRooms.Engine.Audio;
using RainbowRooms.Game.Sound;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Sound;

/// <summary>
/// The sound manager: select clicks that never repeat, mute that silences the music and the clicks but not the
/// names and effects, and the reclaiming of finished sources one per tick behind a one-shot still playing.
/// </summary>
public class SoundManagerTests
{
    private static SoundManager Sound => SoundManager.instance;

    [Theory]
    // Seeds whose first draw is Select1, and the harness's usual one.
    [InlineData(1)]
    [InlineData(14)]
    [InlineData(16)]
    [InlineData(11)]
    public void SelectClicks_NeverRepeat_AndTheFirstIsNeverSelect1(int seed)
    {
        using var game = new GameHarness(new() { Seed = seed });

        // This tap makes the first click and the loop adds 39 more, for click = 1 to 39, which
        // gives the 40 counted below.
        game.TapItem("Apple");
        for (var click = 1; click < 40; click++)
        {
            Sound.PlaySelectSound();
            game.Step();
        }

        var clicks = game.SelectClicksPlayed();
        Assert.Equal(40, clicks.Count);
        Assert.NotEqual("Select1", clicks[0]);
        for (var i = 1; i < clicks.Count; i++)
        {
            Assert.NotEqual(clicks[i - 1], clicks[i]);
        }

        // Without this check, switching between just two clips would also pass as never repeating.
        Assert.Equal(4, clicks.Distinct().Count());
    }

    [Fact]
    public void WhenMuted_NamesAndEffectsStillPlay_ButNotTheClicksOrTheMusic()
    {
        using var game = new GameHarness();
        // Without a clip there might be no music to silence, and the check for looping sources at
        // the end would prove nothing.
        GiveTheMusicAClip();
        // The room has just these three items, so the third tap completes it and brings the
        // RoomComplete effect.
        game.UseRooms(("Kitchen", new[] { "Apple", "Cup", "Plate" }));
        PlayerData.instance.UpdateSound(true);
        var before = game.Played.Count;

        foreach (var name in new[] { "Apple", "Cup", "Plate" })
        {
            game.TapItem(name);
        }

        game.Step();

        var played = game.Played.Skip(before).Select(p => p.ClipName).ToList();
        Assert.Equal(new[] { "Apple", "Cup", "Plate", "RoomComplete" }, played);
        Assert.DoesNotContain(Sound.audioSources, s => s.Loop);
    }

    [Fact]
    public void Muting_SilencesEverySound_AndUnmuting_StartsOneQuietMusicLoop()
    {
        using var game = new GameHarness();
        GiveTheMusicAClip();
        PlayerData.instance.UpdateSound(false);
        game.TapItem("Apple");
        // A copy is needed because muting empties the manager's list; the sources kept here can
        // still be asked whether they stopped.
        var sounding = Sound.audioSources.ToList();
        Assert.Contains(sounding, s => s.Loop && s.IsPlaying);
        Assert.Contains(sounding, s => s.Clip?.Name == "Apple" && s.IsPlaying);

        PlayerData.instance.UpdateSound(true);
        Assert.Empty(Sound.audioSources);
        Assert.Equal(0, Sound.indNoLoop);
        Assert.All(sounding, s => Assert.False(s.IsPlaying));

        var before = game.Played.Count;
        PlayerData.instance.UpdateSound(false);
        game.Step();
        var music = Assert.Single(game.Played.Skip(before));
        // One new sound means that Apple is not resumed. The music is a fresh loop at volume 0.1,
        // and its position near 0 shows that it starts from the beginning.
        Assert.Equal(("Music", true, 0.1f), (music.ClipName, music.Loop, music.Volume));
        Assert.Equal(0f, Assert.Single(Sound.audioSources).Time, 2);
    }

    [Fact]
    public void TheReclaimScan_WaitsBehindAPlayingOneShot_ThenTakesOneSourceATick()
    {
        using var game = new GameHarness();
        // Clears the list so that the positions are known: music at 0, the long clip at 1 and the
        // short ones at 2 and 3.
        Sound.RemoveAllSounds();
        Sound.StartSoundMain(SoundManager.Sounds.BackgroundMusic, 0, new AudioClip("Music", "music.ogg", 30f), 1f);
        Sound.StartSoundMain(SoundManager.Sounds.Select1, 0, new AudioClip("Long", "long.ogg", 1f), 1f);
        Sound.StartSoundMain(SoundManager.Sounds.Select1, 0, new AudioClip("Short", "short.ogg", 0.1f), 1f);
        Sound.StartSoundMain(SoundManager.Sounds.Select1, 0, new AudioClip("Short", "short.ogg", 0.1f), 1f);
        game.Step();
        var started = game.Scene.Time.Time;

        // The short ones ended long ago, but the long one ahead of them is still playing.
        game.StepSeconds(0.8f);
        Assert.Equal(4, Sound.audioSources.Count);
        // The scan has passed the loop at index 0 and stands at index 1, the long clip. It does
        // not skip ahead, so the short clips behind it stay in the list as well.
        Assert.Equal(1, Sound.indNoLoop);

        var counts = new List<(float At, int Count)>();
        for (var frame = 0; frame < 30; frame++)
        {
            game.Step();
            counts.Add((game.Scene.Time.Time - started, Sound.audioSources.Count));
        }
        // If nothing is ever reclaimed this is -1 and the next line throws, so the test still
        // fails.
        var firstDrop = counts.FindIndex(c => c.Count < 4);
        Assert.True(counts[firstDrop].At >= 1f, $"reclaimed at {counts[firstDrop].At} s");
        // Once the long clip ends at 1 s, each tick takes one source: 4 becomes 3, 2, then 1. The
        // count stays at 1 because the music loop is not reclaimed.
        Assert.Equal(new[] { 3, 2, 1, 1, 1 }, counts.Skip(firstDrop).Take(5).Select(c => c.Count));
        Assert.True(Assert.Single(Sound.audioSources).Loop);
    }

    [Fact]
    public void ASpokenNameWithoutAClip_IsSilent_AndAddsNoSource()
    {
        using var game = new GameHarness();
        // Lets the start of the game settle, so that its own sounds are not counted against the
        // missing name.
        game.Step(2);
        var sources = Sound.audioSources.Count;
        var played = game.Played.Count;

        Sound.PlayItemName("Unicorn", SoundManager.Voices.Room);
        game.Step();

        Assert.Equal(sources, Sound.audioSources.Count);
        Assert.Equal(played, game.Played.Count);
    }

    // The music's recording belongs to the content; any looping clip shows what the sound manager does with it.
    private static void GiveTheMusicAClip() =>
        Sound.sounds[(int)SoundManager.Sounds.BackgroundMusic] = new AudioClip("Music", "music.ogg", 30f);
}
