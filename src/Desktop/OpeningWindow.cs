using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Desktop;

/// <summary>
/// The window as the scene sees it while a worker builds the scene and the main thread opens the window: the size
/// in pixels is there as soon as the window knows it (a question before then waits for it), and everything else is
/// the window's own once it is open. The program opens it before the first frame, and its sound after that frame.
/// </summary>
public sealed class OpeningWindow : IBackend
{
    private readonly TaskCompletionSource<(int Width, int Height)> size = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource<IBackend> window = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly OpeningAudio audio = new();

    /// <summary>The window's size in pixels, as soon as it is settled; any thread.</summary>
    public void SizeKnown(int width, int height) => size.TrySetResult((width, height));

    /// <summary>The window is open: from now on every question goes to it.</summary>
    public void Open(IBackend opened)
    {
        size.TrySetResult((opened.ScreenWidth, opened.ScreenHeight));
        window.TrySetResult(opened);
    }

    /// <summary>
    /// Opens the sound device of the open window, on the main thread once the first frame is on the screen: it takes
    /// a while, and the first frame need not wait for it. Sounds started before then start now, where they would be.
    /// </summary>
    public void OpenSound() => audio.Open(Window.CreateAudio(audio.GameTime));

    private IBackend Window => window.Task.GetAwaiter().GetResult();

    public int ScreenWidth => window.Task.IsCompleted ? Window.ScreenWidth : size.Task.GetAwaiter().GetResult().Width;
    public int ScreenHeight => window.Task.IsCompleted ? Window.ScreenHeight : size.Task.GetAwaiter().GetResult().Height;
    public bool CloseRequested => Window.CloseRequested;
    public InputState PollInput() => Window.PollInput();
    public void Present(DrawList frame) => Window.Present(frame);
    public float MeasureText(string text, float fontSize) => Window.MeasureText(text, fontSize);

    /// <summary>The scene's sound output, which plays through the window's once it is open.</summary>
    public IAudioBackend CreateAudio(Func<float> gameClock) => audio.For(gameClock);

    /// <summary>The window is the program's to close.</summary>
    public void Dispose()
    {
    }
}
