using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Backends;

/// <summary>
/// The window, its input and its drawing, behind one interface: the headless backend for tests and benchmarks, the
/// SDL3 one for the desktop (RainbowRooms.Engine.Sdl). The same scene runs unchanged on both.
/// </summary>
public interface IBackend : IDisposable
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Step 1 of a frame: what happened since the previous poll.</summary>
    InputState PollInput();

    /// <summary>Step 7 of a frame: draw the frame's commands, back to front.</summary>
    void Present(DrawList frame);

    /// <summary>The width in screen pixels of a line of text at a font size in pixels.</summary>
    float MeasureText(string text, float fontSize);

    /// <summary>
    /// The audio output; gameClock gives game time to a silent output, so sounds still end when their clip would.
    /// </summary>
    IAudioBackend CreateAudio(Func<float> gameClock);
}
