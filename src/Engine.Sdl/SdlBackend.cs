using System.Diagnostics;
using System.Numerics;
using RainbowRooms.Engine.Audio;
using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Sdl.Audio;
using RainbowRooms.Engine.Sdl.Internal;
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl;

/// <summary>
/// The desktop window on SDL3: a resizable window whose size is counted in pixels (sharp on screens of any density),
/// input read from SDL's event queue in order (mouse, keys, wheel, touch fingers and pen tips), each frame's commands
/// drawn through SDL's renderer premultiplied, screenshots on request, and the audio output.
/// </summary>
public sealed unsafe class SdlBackend : IBackend
{
    private const int MinimumWidth = 480, MinimumHeight = 270;

    // A frame longer than this (a drag of the window, a breakpoint) is played as this long, so nothing jumps.
    private const float LongestFrame = 0.1f;

    private readonly SDL_Window* window;
    private readonly SDL_Renderer* renderer;
    private readonly WindowGeometry geometry;
    private readonly EventQueueReader events;
    private readonly FrameRenderer drawer;
    private readonly Action<string> log;
    private readonly WindowIcon? icon;
    private string? screenshotPath;
    private IAudioBackend? audio;
    private ulong lastPresentNs;
    private float frameSeconds = 1f / 60f;
    private bool disposed;

    // Where the window was before it covered its display by hand (no window manager to make it fullscreen).
    private (int X, int Y, int W, int H)? placeBeforeFilling;

    /// <summary>
    /// sizeKnown hears the window's size in pixels as soon as it is settled, which in a window (not fullscreen) on X11
    /// or Windows is before the graphics library starts, the longest part of opening: a caller can build its scene
    /// for that size meanwhile. Elsewhere the density is known once the window is shown, and it hears the size then.
    /// fitDisplay shrinks the window, keeping its shape, to the main display's usable area when it would not fit.
    /// </summary>
    public SdlBackend(int width, int height, string title, bool fullscreen, Action<string> log, string? iconSvgPath = null,
        Action<int, int>? sizeKnown = null, bool fitDisplay = false)
    {
        this.log = log;
        // First, so its worker rasterises the icon while SDL and the graphics library start.
        icon = iconSvgPath is null ? null : new WindowIcon(iconSvgPath);
        // A pen is read as a pen; SDL would otherwise report each stroke as a touch as well.
        SDL_SetHint("SDL_PEN_TOUCH_EVENTS", "0");
        // The tap that brings the window to the front is a tap in the game too.
        SDL_SetHint("SDL_MOUSE_FOCUS_CLICKTHROUGH", "1");
        // The close button asks; whether the window closes is the caller's to decide (RefusesCloseRequests), so SDL
        // must not turn the request into a quit of its own.
        SDL_SetHint("SDL_QUIT_ON_LAST_WINDOW_CLOSE", "0");
        SdlCall.Check(SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO), "SDL_Init");
        if (fitDisplay)
        {
            (width, height) = FitToDisplay(width, height);
        }

        // Untitled until its renderer is made: making it may replace the X window with one the graphics library can
        // draw in, and nothing looking for the game's window by its title must find the one that goes.
        window = SdlCall.Check(SDL_CreateWindow("", width, height,
            SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN),
            "SDL_CreateWindow");
        geometry = new WindowGeometry(window);
        geometry.Refresh();
        // An X11 or Windows window has its density from the start (on Wayland and macOS it takes the screen's once
        // shown), and its size unless fullscreen or the minimum size changes it.
        var settledEarly = !fullscreen && width >= MinimumWidth && height >= MinimumHeight
            && SDL_GetCurrentVideoDriver() is "x11" or "windows";
        if (settledEarly)
        {
            sizeKnown?.Invoke(geometry.PixelWidth, geometry.PixelHeight);
        }
        // SDL picks the graphics library the system does best (OpenGL, Direct3D, Metal); the software renderer is
        // there for a machine without any.
        renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            log($"no accelerated renderer ({SDL_GetError()}): drawing in software");
            renderer = SdlCall.Check(SDL_CreateRenderer(window, "software"), "SDL_CreateRenderer");
        }
        RendererName = SDL_GetRendererName(renderer) ?? "unknown";
        // A shape drawn without a picture blends as pictures do (their tint is premultiplied); SDL's default for
        // such shapes is to overwrite what is under them.
        SDL_SetRenderDrawBlendMode(renderer, (SDL_BlendMode)SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetWindowTitle(window, title);
        SDL_SetRenderVSync(renderer, 1);
        SDL_SetWindowMinimumSize(window, MinimumWidth, MinimumHeight);
        SDL_ShowWindow(window);
        // Only once it is shown: a hidden window is marked fullscreen at once, and nothing would tell that no window
        // manager carried it out.
        if (fullscreen)
        {
            SetFullscreen(true);
        }

        geometry.Refresh();
        if (!settledEarly)
        {
            sizeKnown?.Invoke(geometry.PixelWidth, geometry.PixelHeight);
        }

        events = new EventQueueReader(geometry);
        drawer = new FrameRenderer(renderer, log);
        lastPresentNs = SDL_GetTicksNS();
    }

    public int ScreenWidth => geometry.PixelWidth;
    public int ScreenHeight => geometry.PixelHeight;
    public bool CloseRequested => events.CloseRequested;

    /// <summary>
    /// While on, the window's close button (and Alt+F4 where a window manager turns it into a close request) does
    /// not close the window: each such request raises CloseRefused instead. A quit from the system (a signal, the
    /// session ending) still closes.
    /// </summary>
    public bool RefusesCloseRequests
    {
        get => events.RefusesCloseRequests;
        set => events.RefusesCloseRequests = value;
    }

    /// <summary>Raised in PollInput for each close request refused since the last poll.</summary>
    public event Action? CloseRefused;

    /// <summary>
    /// Whether F11 switches fullscreen and Escape leaves it (on, the default); off, the keys only reach the caller.
    /// </summary>
    public bool HandlesFullscreenKeys { get; set; } = true;

    /// <summary>The mouse cursor over the window, as SDL draws it.</summary>
    public bool CursorVisible
    {
        get => SDL_CursorVisible();
        set
        {
            if (!(value ? SDL_ShowCursor() : SDL_HideCursor()))
            {
                log($"the cursor could not be {(value ? "shown" : "hidden")}: {SDL_GetError()}");
            }
        }
    }

    /// <summary>The graphics library SDL draws with ("opengl", "direct3d11", "metal", "software", ...).</summary>
    public string RendererName { get; }

    /// <summary>Seconds the last frame took, at most a tenth of a second.</summary>
    public float FrameSeconds => frameSeconds;

    public bool IsFullscreen => placeBeforeFilling is not null || (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    /// <summary>The font file text is drawn with; null when none of the usual system fonts was found.</summary>
    public string? FontFilePath => drawer.Text.Font.FilePath;

    /// <summary>
    /// Pictures held by the renderer; a picture's copy is freed at the first frame after the picture itself is gone.
    /// </summary>
    public int UploadedTextureCount => drawer.UploadedTextureCount;

    /// <summary>SDL's time stamp (nanoseconds) of the moment the last frame was handed to the screen.</summary>
    public ulong LastPresentNanoseconds => lastPresentNs;

    /// <summary>The renderer, for a tool that draws the game's uploaded pictures with SDL itself.</summary>
    public SDL_Renderer* Renderer => renderer;

    /// <summary>
    /// The renderer's copy of a picture the window has drawn, for such a tool; null before the picture's first draw.
    /// </summary>
    public SDL_Texture* UploadedTextureOf(Texture texture) => drawer.UploadedCopyOf(texture) is { } copy ? copy.Handle : null;

    /// <summary>
    /// The renderer's copy of a label the window has drawn and where its texture lands (window pixels, before any
    /// clip), for such a tool; null before the label's first draw.
    /// </summary>
    public SDL_Texture* UploadedLabelOf(string text, float fontSize, Vector2 topLeft, out SDL_FRect place)
    {
        var label = drawer.Text.Drawn(text, fontSize);
        place = label is null ? default : new SDL_FRect { x = topLeft.X - label.OriginX, y = topLeft.Y - label.OriginY, w = label.Width, h = label.Height };
        return label is null ? null : label.Handle;
    }

    /// <summary>
    /// Waits for the screen's refresh at each present (on, the default) or presents at once (for measuring).
    /// </summary>
    public void SetVSync(bool on) => SDL_SetRenderVSync(renderer, on ? 1 : 0);

    public InputState PollInput()
    {
        var refusedBefore = events.RefusedCloseRequests;
        var input = events.Read();
        for (var i = refusedBefore; i < events.RefusedCloseRequests; i++)
        {
            CloseRefused?.Invoke();
        }

        if (!HandlesFullscreenKeys)
        {
            return input;
        }
        // The window's own keys; the game still sees them in KeysPressed.
        if (input.KeysPressed.Contains(Key.F11))
        {
            SetFullscreen(!IsFullscreen);
        }
        else if (input.KeysPressed.Contains(Key.Escape) && IsFullscreen)
        {
            SetFullscreen(false);
        }

        return input;
    }

    /// <summary>The next Present saves its frame as a PNG at exactly this path (folders are made as needed).</summary>
    public void RequestScreenshot(string path)
    {
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException("screenshots are saved as PNG files", nameof(path));
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        screenshotPath = path;
    }

    public void Present(DrawList frame)
    {
        // The cream of the rooms' walls, behind everything.
        SDL_SetRenderDrawColor(renderer, 0xFF, 0xF6, 0xE5, 0xFF);
        SDL_RenderClear(renderer);
        drawer.Draw(frame.Commands, ScreenWidth, ScreenHeight);
        var path = screenshotPath;
        screenshotPath = null;
        // Read back before the frame is presented, while it is still the one drawn.
        var saved = path is null || ScreenCapture.SavePng(renderer, path);
        SDL_RenderPresent(renderer);
        var now = SDL_GetTicksNS();
        frameSeconds = MathF.Min((now - lastPresentNs) / 1e9f, LongestFrame);
        lastPresentNs = now;
        icon?.SetWhenReady(window, log);
        if (!saved)
        {
            throw new IOException($"could not save the screenshot to {path}: {SDL_GetError()}");
        }
    }

    public float MeasureText(string text, float fontSize) => drawer.Text.Measure(text, fontSize);

    /// <summary>Opens the audio device; without one the game plays silently, keeping time with gameClock.</summary>
    public IAudioBackend CreateAudio(Func<float> gameClock)
    {
        if (audio is not null)
        {
            throw new InvalidOperationException("the audio output is already open");
        }

        audio = SdlAudioBackend.OpenDefaultDevice(gameClock, log);
        return audio;
    }

    /// <summary>
    /// Puts a touch event into the window's own event queue, as a touchscreen would: a finger (by a small id of the
    /// caller's) going down, moving or going up at a point in window pixels from the top-left.
    /// </summary>
    public void PushFingerEvent(FingerAction action, int finger, Vector2 windowPixel)
    {
        SDL_Event e = default;
        e.tfinger.type = action switch
        {
            FingerAction.Down => SDL_EventType.SDL_EVENT_FINGER_DOWN,
            FingerAction.Move => SDL_EventType.SDL_EVENT_FINGER_MOTION,
            _ => SDL_EventType.SDL_EVENT_FINGER_UP,
        };
        e.tfinger.timestamp = SDL_GetTicksNS();
        e.tfinger.touchID = (SDL_TouchID)1;
        e.tfinger.fingerID = (SDL_FingerID)(ulong)(finger + 1);
        e.tfinger.x = windowPixel.X / geometry.PixelWidth;
        e.tfinger.y = windowPixel.Y / geometry.PixelHeight;
        e.tfinger.pressure = action == FingerAction.Up ? 0f : 1f;
        e.tfinger.windowID = SDL_GetWindowID(window);
        SdlCall.Check(SDL_PushEvent(&e), "SDL_PushEvent");
    }

    /// <summary>
    /// Puts a pen event into the window's own event queue, as a pen tablet would: the tip of a pen (by a small id of
    /// the caller's) touching, moving on or leaving the screen at a point in window pixels from the top-left.
    /// </summary>
    public void PushPenEvent(FingerAction action, int pen, Vector2 windowPixel)
    {
        SDL_Event e = default;
        var x = windowPixel.X / geometry.PixelsPerUnitX;
        var y = windowPixel.Y / geometry.PixelsPerUnitY;
        if (action == FingerAction.Move)
        {
            e.pmotion.type = SDL_EventType.SDL_EVENT_PEN_MOTION;
            e.pmotion.timestamp = SDL_GetTicksNS();
            e.pmotion.windowID = SDL_GetWindowID(window);
            e.pmotion.which = (SDL_PenID)(uint)(pen + 1);
            e.pmotion.pen_state = SDL_PenInputFlags.SDL_PEN_INPUT_DOWN;
            e.pmotion.x = x;
            e.pmotion.y = y;
        }
        else
        {
            var down = action == FingerAction.Down;
            e.ptouch.type = down ? SDL_EventType.SDL_EVENT_PEN_DOWN : SDL_EventType.SDL_EVENT_PEN_UP;
            e.ptouch.timestamp = SDL_GetTicksNS();
            e.ptouch.windowID = SDL_GetWindowID(window);
            e.ptouch.which = (SDL_PenID)(uint)(pen + 1);
            e.ptouch.pen_state = down ? SDL_PenInputFlags.SDL_PEN_INPUT_DOWN : 0;
            e.ptouch.x = x;
            e.ptouch.y = y;
            e.ptouch.down = down;
        }
        SdlCall.Check(SDL_PushEvent(&e), "SDL_PushEvent");
    }

    // A window larger than its screen shows the room cut off at its edges (the star counter and the buttons with it)
    // and, with no window manager to move it, opens partly off the screen.
    private static (int Width, int Height) FitToDisplay(int width, int height)
    {
        SDL_Rect usable;
        if (!SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &usable) || usable.w <= 0 || usable.h <= 0)
        {
            return (width, height);
        }

        var scale = Math.Min(1.0, Math.Min((double)usable.w / width, (double)usable.h / height));
        return ((int)(width * scale), (int)(height * scale));
    }

    // Borderless fullscreen at the monitor's own resolution (the desktop mode), so pictures are rasterised for it.
    private void SetFullscreen(bool on)
    {
        if (!on && placeBeforeFilling is { } place)
        {
            placeBeforeFilling = null;
            SDL_SetWindowBordered(window, true);
            SDL_SetWindowSize(window, place.W, place.H);
            SDL_SetWindowPosition(window, place.X, place.Y);
            return;
        }
        if (on)
        {
            SDL_SetWindowFullscreenMode(window, null);
        }

        if (!SDL_SetWindowFullscreen(window, on))
        {
            log($"fullscreen {(on ? "on" : "off")} refused: {SDL_GetError()}");
        }
        // NOTE: a window manager carries the request out; without one (a bare X session on a school's kiosk, a
        // virtual display) nothing does, and the window covers its display by hand, borderless, instead.
        if (on && !SDL_SyncWindow(window) && !IsFullscreen)
        {
            FillDisplayByHand();
        }
    }

    private void FillDisplayByHand()
    {
        SDL_Rect bounds;
        if (!SDL_GetDisplayBounds(SDL_GetDisplayForWindow(window), &bounds))
        {
            return;
        }

        int x, y, w, h;
        SDL_GetWindowPosition(window, &x, &y);
        SDL_GetWindowSize(window, &w, &h);
        placeBeforeFilling = (x, y, w, h);
        SDL_SetWindowBordered(window, false);
        SDL_SetWindowPosition(window, bounds.x, bounds.y);
        SDL_SetWindowSize(window, bounds.w, bounds.h);
        // Waits until the display has carried it out, so the next frame is drawn, and its pictures made, at the
        // display's size.
        SDL_SyncWindow(window);
        log("no window manager carried out fullscreen: the window covers the display by hand");
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        // Sounds go before the device they play on, and the device before SDL itself.
        audio?.Dispose();
        drawer.Dispose();
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
    }
}
