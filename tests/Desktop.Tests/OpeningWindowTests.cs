using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Storage;

namespace RainbowRooms.Desktop.Tests;

/// The window as a scene built on a worker sees it while the real window opens: the size waits until the window
/// knows it, and frames and sounds go to the window and its output once it is open, on the scene's own clock.
public class OpeningWindowTests : IDisposable
{
    private readonly string assets = Directory.CreateTempSubdirectory("rr-opening-").FullName;

    [Fact]
    public async Task TheSizeAskedBeforeTheWindowKnowsIt_IsTheSizeTheWindowSettlesOn_ThenFollowsTheWindow()
    {
        var window = new OpeningWindow();
        var asked = Task.Run(() => (window.ScreenWidth, window.ScreenHeight));

        await Task.Delay(200);
        Assert.False(asked.IsCompleted, "the size was answered before the window knew it");
        window.SizeKnown(1280, 720);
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
        var window = new OpeningWindow();
        var clip = new AudioClip("Apple", Path.Combine(assets, "Apple.ogg"), 0.5f);
        var building = Task.Run(() =>
        {
            var scene = new Scene(new EngineServices(window, new Resources(assets, Log.Silent(), null), new MemoryPreferences(), Log.Silent(), new SeededRandom()));
            scene.CreateObject("Main Camera").AddComponent<Engine.Rendering.Camera>();
            return scene;
        });
        window.SizeKnown(1024, 576);
        var opened = new HeadlessBackend(1024, 576);
        window.Open(opened);
        using var scene = await building;

        var voice = scene.Audio.Play(clip, 1f, loop: false, startAt: 0f);
        scene.RunFrame(0.25f);
        Assert.True(voice.IsPlaying, "the voice ended before its clip");
        scene.RunFrame(0.3f);

        Assert.Equal(2, opened.FramesPresented);
        Assert.False(scene.Audio.HasDevice);
        Assert.Equal("Apple", Assert.Single(opened.SilentAudio!.History).ClipName);
        Assert.False(voice.IsPlaying, "the voice did not keep the scene's time");
    }

    [Fact]
    public void ASoundAskedForBeforeTheWindowIsOpen_IsRefused()
    {
        var window = new OpeningWindow();
        var audio = window.CreateAudio(() => 0f);

        Assert.Throws<InvalidOperationException>(() => audio.Play(new AudioClip("Apple", "Apple.ogg", 0.5f), 1f, false, 0f));
    }

    public void Dispose() => Directory.Delete(assets, true);
}
