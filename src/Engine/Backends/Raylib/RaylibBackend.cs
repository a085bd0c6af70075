using System.Numerics;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Backends.Raylib.Internal;
using RainbowRooms.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace RainbowRooms.Engine.Backends.Raylib;

/// The desktop window: a resizable raylib window that polls mouse, keyboard and touch once a frame, draws each
/// frame's commands premultiplied, saves screenshots on request and opens the audio device.
public sealed class RaylibBackend : IBackend
{
    private const int MinimumWidth = 480, MinimumHeight = 270;

    // A frame longer than this (a drag of the window, a breakpoint) is played as this long, so nothing jumps.
    private const float LongestFrame = 0.1f;

    private static readonly Color Cream = new(0xFF, 0xF6, 0xE5, 0xFF);

    private readonly InputState input = new();
    private readonly FrameDrawer drawer;
    private string? screenshotPath;
    private IAudioBackend? audio;
    private bool disposed;

    public RaylibBackend(int width, int height, string title, bool fullscreen)
    {
        // NOTE: no high-DPI flag: with it raylib loses the window's scale after a resize.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        InitWindow(width, height, title);
        // Escape leaves fullscreen and belongs to the game; raylib would otherwise close the window on it.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (fullscreen) ToggleFullscreenWindow();
        drawer = new FrameDrawer();
    }

    public int ScreenWidth => GetRenderWidth();
    public int ScreenHeight => GetRenderHeight();
    public bool CloseRequested => WindowShouldClose();

    /// Seconds the last frame took, at most a tenth of a second.
    public float FrameSeconds => MathF.Min(GetFrameTime(), LongestFrame);

    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// Whether CreateAudio found a sound device.
    public bool AudioDeviceReady { get; private set; }

    /// The font file text is drawn with; null when no system font was found and raylib's built-in one is used.
    public string? FontFilePath => drawer.Font.FilePath;

    /// Textures held on the GPU; a texture's copy is freed at the first frame after the texture itself is collected.
    public int UploadedTextureCount => drawer.UploadedTextureCount;

    /// The GPU copy of a picture the window has drawn, for a tool that draws it with raylib itself; null before the
    /// picture's first draw.
    public Texture2D? GpuTextureOf(Texture texture) => (texture.BackendHandle as GpuTexture)?.Texture;

    public InputState PollInput()
    {
        input.ClearFrameEvents();
        var height = ScreenHeight;
        var mouse = GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X, height - mouse.Y);
        // NOTE: raylib 5.5 compares the button's state between frames, so a click whose press and release both
        // fall inside one frame is lost entirely (measured); a child's tap lasts longer than a frame.
        input.PointerPressed = IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = IsMouseButtonReleased(MouseButton.Left);
        input.PointerDown = IsMouseButtonDown(MouseButton.Left);
        input.Wheel = GetMouseWheelMove();

        // NOTE: a key tapped within one frame is already up again at the poll, and IsKeyPressed misses it (as it
        // misses such a click); raylib's queue of key presses keeps every press, so presses are read from there.
        for (var pressed = GetKeyPressed(); pressed != 0; pressed = GetKeyPressed())
            if (RaylibKeys.GameKeyOf((KeyboardKey)pressed) is { } key) input.KeysPressed.Add(key);
        input.KeysDown.Clear();
        foreach (var (key, raylibKey) in RaylibKeys.All)
            if (IsKeyDown(raylibKey)) input.KeysDown.Add(key);

        input.Touches.Clear();
        var touches = GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var position = GetTouchPosition(i);
            input.Touches.Add(new TouchPoint(GetTouchPointId(i), new Vector2(position.X, height - position.Y)));
        }

        input.Paused = !IsWindowFocused() || IsWindowMinimized();

        // The window's own keys; the game still sees them in KeysPressed.
        if (input.KeysPressed.Contains(Key.F11) || (input.KeysPressed.Contains(Key.Escape) && IsFullscreen))
            ToggleFullscreenWindow();
        return input;
    }

    /// The next Present saves its frame as a PNG at exactly this path (folders are made as needed).
    public void RequestScreenshot(string path)
    {
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("screenshots are saved as PNG files", nameof(path));
        // Made now, so that nothing can throw between BeginDrawing and EndDrawing.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        screenshotPath = path;
    }

    public void Present(DrawList frame)
    {
        BeginDrawing();
        ClearBackground(Cream);
        drawer.Draw(frame.Commands, ScreenHeight);
        var path = screenshotPath;
        screenshotPath = null;
        // Read back before EndDrawing swaps the buffers away.
        var saved = path is null || ScreenCapture.SavePng(path, ScreenWidth, ScreenHeight);
        EndDrawing();
        if (!saved) throw new IOException($"could not save the screenshot to {path}");
    }

    public float MeasureText(string text, float fontSize) => drawer.Font.Measure(text, fontSize);

    /// Opens the audio device; without one the game plays silently, keeping time with gameClock.
    public IAudioBackend CreateAudio(Func<float> gameClock)
    {
        if (audio is not null) throw new InvalidOperationException("the audio output is already open");
        InitAudioDevice();
        AudioDeviceReady = IsAudioDeviceReady();
        audio = AudioDeviceReady ? new RaylibAudioBackend(gameClock) : new SilentAudioBackend(gameClock);
        return audio;
    }

    // NOTE: borderless fullscreen rather than raylib's ToggleFullscreen, which switches the monitor to the window's
    // size; this way the game fills the monitor at its own resolution and pictures are rasterised for it.
    private static void ToggleFullscreenWindow() => ToggleBorderlessWindowed();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Sounds go before the device they play on.
        audio?.Dispose();
        if (AudioDeviceReady) CloseAudioDevice();
        drawer.Dispose();
        CloseWindow();
    }
}
