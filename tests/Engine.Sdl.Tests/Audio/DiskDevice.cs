using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Sdl.Audio;
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Tests.Audio;

/// <summary>
/// The real SDL audio path with SDL's disk driver as the device: it takes samples at the pace of a sound card and
/// writes every buffer it mixed to a file, which the test reads back once the device is closed.
/// </summary>
public sealed class DiskDevice : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("rr-sdl-audio-").FullName;
    private readonly string outputFile;

    public DiskDevice()
    {
        outputFile = Path.Combine(folder, "device.raw");
        SDL_SetHintWithPriority(SDL_HINT_AUDIO_DRIVER, "disk", SDL_HintPriority.SDL_HINT_OVERRIDE);
        SDL_SetHintWithPriority(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, outputFile, SDL_HintPriority.SDL_HINT_OVERRIDE);
        Backend = Assert.IsType<SdlAudioBackend>(SdlAudioBackend.OpenDefaultDevice(() => Clock, Log.Line));
    }

    public SdlAudioBackend Backend { get; }

    /// <summary>The game clock that the silent fallback of unreadable clips keeps time with.</summary>
    public float Clock { get; set; }

    public Log Log { get; } = Log.Silent();

    /// <summary>Runs frames (Update every few milliseconds, as the game does) while the condition holds.</summary>
    public void PlayWhile(Func<bool> condition, float limitSeconds = 10f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"still waiting after {limitSeconds} s");
            Backend.Update();
            Thread.Sleep(5);
        }
        Backend.Update();
    }

    public void PlayFor(float seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        PlayWhile(() => DateTime.UtcNow < end, seconds + 1);
    }

    /// <summary>Closes the device and returns everything it played.</summary>
    public Recording Finish()
    {
        Backend.Dispose();
        return Recording.ReadStereoFloats(outputFile);
    }

    public void Dispose()
    {
        Backend.Dispose();
        SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        SDL_ResetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
        Directory.Delete(folder, true);
    }
}
