/*
 * Drives OpeningWindow through its stages in the order a start takes: SizeKnown, then Open with a
 * backend, then OpenSound. A HeadlessBackend plays the real window, so the tests can count its
 * frames and read which clips reached its silent audio. BuiltOnAWorker takes the first two stages
 * while a scene is built on another thread, and leaves OpenSound to the test, which decides
 * whether sounds start before or after it. Time moves only by the seconds given to RunFrame, so
 * voice positions are exact.
 */
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Storage;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The window as a scene built on a worker sees it while the real window opens: the size waits until the window
/// knows it, frames go to the window once it is open, and sounds to its output once that opens after the first
/// frame, on the scene's own clock.
/// </summary>
public class OpeningWindowTests : IDisposable
{
    private readonly string assets = Directory.CreateTempSubdirectory("rr-opening-").FullName;

    [Fact]
    public async Task TheSizeAskedBeforeTheWindowKnowsIt_IsTheSizeTheWindowSettlesOn_ThenFollowsTheWindow()
    {
        var window = new OpeningWindow();
        // Reading the size blocks its caller until SizeKnown, so it is read on a worker; on this
        // thread the test would wait for itself.
        var asked = Task.Run(() => (window.ScreenWidth, window.ScreenHeight));

        await Task.Delay(200);
        Assert.False(asked.IsCompleted, "the size was answered before the window knew it");
        window.SizeKnown(1280, 720);
        // The time limit turns a reader that is never released into a failure instead of a hang.
        Assert.Equal((1280, 720), await asked.WaitAsync(TimeSpan.FromSeconds(10)));

        var opened = new HeadlessBackend(1280, 720);
        window.Open(opened);
        opened.ScreenWidth = 1600;
        opened.ScreenHeight = 900;
        Assert.Equal((1600, 900), (window.ScreenWidth, window.ScreenHeight));
    }

    [Fact]
    public async Task ASceneBuiltOnAWorker_RunsItsFramesAndSoundsThroughTheOpenedWindow()
    {
        var (window, opened, scene) = await BuiltOnAWorker();
        using var _ = scene;
        window.OpenSound();

        var voice = scene.Audio.Play(Clip(0.5f), 1f, loop: false, startAt: 0f);
        scene.RunFrame(0.25f);
        Assert.True(voice.IsPlaying, "the voice ended before its clip");
        // The two frames add up to 0.55 s, just past the 0.5 s clip, so the voice must end here
        // and not a frame earlier.
        scene.RunFrame(0.3f);

        Assert.Equal(2, opened.FramesPresented);
        Assert.False(scene.Audio.HasDevice);
        Assert.Equal("Apple", Assert.Single(opened.SilentAudio!.History).ClipName);
        Assert.False(voice.IsPlaying, "the voice did not keep the scene's time");
    }

    [Fact]
    public async Task SoundsStartedBeforeTheDeviceOpens_StartThereWhereTheyWouldBe_UnlessStoppedOrOver()
    {
        var (window, opened, scene) = await BuiltOnAWorker();
        using var _ = scene;
        var music = scene.Audio.Play(Clip(2f, "Music"), 0.5f, loop: true, startAt: 0f);
        var stopped = scene.Audio.Play(Clip(1f, "Stopped"), 1f, loop: false, startAt: 0f);
        // At 0.1 s long, this clip is over within the 0.25 s frame that runs before the sound
        // opens, so it must never reach the output.
        var over = scene.Audio.Play(Clip(0.1f, "Over"), 1f, loop: false, startAt: 0f);
        stopped.Stop();
        scene.RunFrame(0.25f);
        Assert.True(music.IsPlaying, "a waiting voice is not playing");
        Assert.Null(opened.SilentAudio);

        window.OpenSound();

        Assert.Equal("Music", Assert.Single(opened.SilentAudio!.History).ClipName);
        // The music joins at 0.25 s, the time it has waited, not at its beginning; the next frame
        // of 0.5 s brings it to 0.75 s.
        Assert.Equal(0.25f, music.Position, 3);
        Assert.False(stopped.IsPlaying);
        Assert.False(over.IsPlaying);
        scene.RunFrame(0.5f);
        Assert.Equal(0.75f, music.Position, 3);
    }

    private async Task<(OpeningWindow Window, HeadlessBackend Opened, Scene Scene)> BuiltOnAWorker()
    {
        var window = new OpeningWindow();
        var building = Task.Run(() =>
        {
            var scene = new Scene(new EngineServices(window, new Resources(assets, Log.Silent(), null), new MemoryPreferences(), Log.Silent(), new SeededRandom()));
            scene.CreateObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
            return scene;
        });
        window.SizeKnown(1024, 576);
        var opened = new HeadlessBackend(1024, 576);
        window.Open(opened);
        // The scene is awaited last: a build that asks for the window's size can finish only after
        // SizeKnown above.
        return (window, opened, await building);
    }

    /// <summary>
    /// No file is written at this path; the length is handed in, and the name is what the history
    /// is checked by.
    /// </summary>
    private AudioClip Clip(float seconds, string name = "Apple") => new(name, Path.Combine(assets, name + ".ogg"), seconds);

    public void Dispose() => Directory.Delete(assets, true);
}
