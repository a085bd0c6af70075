using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Backends;

/// The window, its input and its drawing, behind one interface: the headless backend for tests and benchmarks, the
/// SDL3 one for the desktop (RainbowRooms.Engine.Sdl). The same scene runs unchanged on both.
public interface IBackend : IDisposable
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// The user asked to close the window.
    bool CloseRequested { get; }

    /// Step 1 of a frame: what happened since the previous poll.
    InputState PollInput();

    /// Step 7 of a frame: draw the frame's commands, back to front.
    void Present(DrawList frame);

    /// The width in screen pixels of a line of text at a font size in pixels.
    float MeasureText(string text, float fontSize);

    /// The audio output; gameClock gives game time to a silent output, so sounds still end when their clip would.
    IAudioBackend CreateAudio(Func<float> gameClock);
}
