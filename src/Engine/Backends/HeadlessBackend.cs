using System.Numerics;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Backends;

/// <summary>
/// The backend without a window, for tests and benchmarks: a screen size the test sets, pointer, key, wheel and
/// touch events the test injects (they reach the game at the next frame's poll), pictures decoded but never
/// uploaded, and a silent audio output that keeps time with the game clock.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly InputState state = new();
    private readonly Queue<Action<InputState>> pending = new();

    public HeadlessBackend(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool CloseRequested { get; set; }

    /// <summary>Frames drawn so far and how many commands the last one had.</summary>
    public int FramesPresented { get; private set; }
    public int LastCommandCount { get; private set; }

    /// <summary>The silent output made for the scene; its history shows what was played.</summary>
    public SilentAudioBackend? SilentAudio { get; private set; }

    public void MovePointer(Vector2 screen) => pending.Enqueue(s => s.PointerPosition = screen);

    public void PressPointer(Vector2 screen) => pending.Enqueue(s =>
    {
        s.PointerPosition = screen;
        s.PointerPressed = true;
        s.PointerDown = true;
    });

    public void ReleasePointer(Vector2 screen) => pending.Enqueue(s =>
    {
        s.PointerPosition = screen;
        s.PointerReleased = true;
        s.PointerDown = false;
    });

    /// <summary>Press and release in the same frame.</summary>
    public void Click(Vector2 screen)
    {
        PressPointer(screen);
        ReleasePointer(screen);
    }

    public void ScrollWheel(float notches) => pending.Enqueue(s => s.Wheel += notches);

    /// <summary>A key pressed for one frame.</summary>
    public void PressKey(Key key) => pending.Enqueue(s => s.KeysPressed.Add(key));

    public void HoldKey(Key key, bool down) => pending.Enqueue(s =>
    {
        if (down) { s.KeysDown.Add(key); s.KeysPressed.Add(key); }
        else
        {
            s.KeysDown.Remove(key);
        }
    });

    public void SetTouches(params TouchPoint[] touches) => pending.Enqueue(s =>
    {
        s.Touches.Clear();
        s.Touches.AddRange(touches);
    });

    /// <summary>
    /// The pointer follows the first touch from now on (true), as a touchscreen's window reports it, or the mouse.
    /// </summary>
    public void SetPointerFollowsTouch(bool followsTouch) => pending.Enqueue(s => s.PointerFollowsTouch = followsTouch);

    public void SetPaused(bool paused) => pending.Enqueue(s => s.Paused = paused);

    public InputState PollInput()
    {
        state.ClearFrameEvents();
        while (pending.TryDequeue(out var apply))
        {
            apply(state);
        }

        return state;
    }

    public void Present(DrawList frame)
    {
        FramesPresented++;
        LastCommandCount = frame.Count;
    }

    // A plain estimate: half the font size a character, enough for layout in tests.
    public float MeasureText(string text, float fontSize) => text.Length * fontSize * 0.5f;

    public IAudioBackend CreateAudio(Func<float> gameClock) => SilentAudio = new SilentAudioBackend(gameClock);

    public void Dispose() { }
}
