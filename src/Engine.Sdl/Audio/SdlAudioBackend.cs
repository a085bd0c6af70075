using RainbowRooms.Engine.Audio;

namespace RainbowRooms.Engine.Sdl.Audio;

/// The window's sound output. Until the mixer is in, it plays silently, keeping time with the game clock.
public static class SdlAudioBackend
{
    public static IAudioBackend OpenDefaultDevice(Func<float> gameClock) => new SilentAudioBackend(gameClock);
}
