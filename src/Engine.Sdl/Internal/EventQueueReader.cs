using System.Numerics;
using RainbowRooms.Engine.Backends;
using SDL;
using static SDL.SDL3;

namespace RainbowRooms.Engine.Sdl.Internal;

/// <summary>
/// Turns SDL's event queue into the engine's one input state a frame, in the order the events came. A frame holds at
/// most one of each transition: when an event would undo one already recorded this frame (a second press after a
/// release, a finger's up after its down), it and every event after it wait for the next frame, so a tap whose press
/// and release fall inside one frame still reaches the game, and nothing is lost or reordered.
/// </summary>
internal sealed class EventQueueReader(WindowGeometry geometry)
{
    private readonly InputState input = new();
    private readonly List<SDL_Event> waiting = new();
    private readonly Dictionary<ContactKey, TouchPoint> contacts = new();
    private readonly HashSet<ContactKey> wentDown = new();
    private readonly HashSet<int> idsLiftedThisFrame = new();
    private ContactKey? pointerContact;
    private bool focused = true, minimised;

    /// <summary>
    /// The system asked the game to quit (a signal, the session ending), or a close request was accepted.
    /// </summary>
    public bool CloseRequested { get; private set; }

    /// <summary>
    /// Close requests (the close button, Alt+F4 through a window manager) are counted here instead of closing.
    /// </summary>
    public bool RefusesCloseRequests { get; set; }

    public int RefusedCloseRequests { get; private set; }

    public unsafe InputState Read()
    {
        input.ClearFrameEvents();
        wentDown.Clear();
        idsLiftedThisFrame.Clear();
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            waiting.Add(e);
        }

        var used = 0;
        while (used < waiting.Count && Apply(waiting[used]))
        {
            used++;
        }

        waiting.RemoveRange(0, used);

        input.Touches.Clear();
        foreach (var touch in contacts.Values)
        {
            input.Touches.Add(touch);
        }

        input.Paused = !focused || minimised;
        return input;
    }

    // False: the event undoes a transition of this frame and waits, with everything after it, for the next frame.
    private bool Apply(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
                CloseRequested = true;
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                if (RefusesCloseRequests)
                {
                    RefusedCloseRequests++;
                }
                else
                {
                    CloseRequested = true;
                }

                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                // The scene reads the new size at its next frame and rasterises its pictures for it.
                geometry.Refresh();
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED: focused = true; return true;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST: focused = false; return true;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED: minimised = true; return true;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED: minimised = false; return true;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                if (!e.key.repeat && SdlKeys.GameKeyOf(e.key.scancode, e.key.key) is { } pressed)
                {
                    input.KeysPressed.Add(pressed);
                    input.KeysDown.Add(pressed);
                }
                return true;
            case SDL_EventType.SDL_EVENT_KEY_UP:
                if (SdlKeys.GameKeyOf(e.key.scancode, e.key.key) is { } released)
                {
                    input.KeysDown.Remove(released);
                }

                return true;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                var notches = e.wheel.y;
                input.Wheel += e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -notches : notches;
                return true;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (IsMadeUpMouse(e.motion.which))
                {
                    return true;
                }

                input.MouseMoved = true;
                return MovePointer(Pixels(e.motion.x, e.motion.y), fromTouch: false);
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                if (IsMadeUpMouse(e.button.which))
                {
                    return true;
                }

                input.MouseMoved = true;
                if (e.button.button != SDL_BUTTON_LEFT)
                {
                    return true;
                }

                return PressPointer(Pixels(e.button.x, e.button.y), fromTouch: false);
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (IsMadeUpMouse(e.button.which) || e.button.button != SDL_BUTTON_LEFT)
                {
                    return true;
                }

                return ReleasePointer(Pixels(e.button.x, e.button.y), fromTouch: false);
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                return ContactDown(new ContactKey(false, (ulong)e.tfinger.fingerID), FingerPixels(e.tfinger.x, e.tfinger.y));
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                return ContactMoved(new ContactKey(false, (ulong)e.tfinger.fingerID), FingerPixels(e.tfinger.x, e.tfinger.y));
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                return ContactUp(new ContactKey(false, (ulong)e.tfinger.fingerID), FingerPixels(e.tfinger.x, e.tfinger.y));
            case SDL_EventType.SDL_EVENT_PEN_DOWN:
                return e.ptouch.eraser || ContactDown(new ContactKey(true, (ulong)e.ptouch.which), Pixels(e.ptouch.x, e.ptouch.y));
            case SDL_EventType.SDL_EVENT_PEN_MOTION:
                return ContactMoved(new ContactKey(true, (ulong)e.pmotion.which), Pixels(e.pmotion.x, e.pmotion.y));
            case SDL_EventType.SDL_EVENT_PEN_UP:
                return ContactUp(new ContactKey(true, (ulong)e.ptouch.which), Pixels(e.ptouch.x, e.ptouch.y));
            default:
                return true;
        }
    }

    // SDL also reports touches and pen strokes as a mouse; those arrive here as fingers, and must count once.
    private static bool IsMadeUpMouse(SDL_MouseID which) => which == SDL_TOUCH_MOUSEID || which == SDL_PEN_MOUSEID;

    private bool MovePointer(Vector2 position, bool fromTouch)
    {
        if (input.PointerPressed || input.PointerReleased)
        {
            return false;
        }

        if (input.PointerDown && input.PointerFollowsTouch != fromTouch)
        {
            return true;
        }

        input.PointerPosition = position;
        return true;
    }

    private bool PressPointer(Vector2 position, bool fromTouch)
    {
        if (input.PointerPressed || input.PointerReleased)
        {
            return false;
        }

        if (input.PointerDown)
        {
            return true;
        }

        input.PointerPosition = position;
        input.PointerPressed = input.PointerDown = true;
        input.PointerFollowsTouch = fromTouch;
        return true;
    }

    private bool ReleasePointer(Vector2 position, bool fromTouch)
    {
        if (input.PointerReleased)
        {
            return false;
        }

        if (!input.PointerDown || input.PointerFollowsTouch != fromTouch)
        {
            return true;
        }

        input.PointerPosition = position;
        input.PointerReleased = true;
        input.PointerDown = false;
        return true;
    }

    private bool ContactDown(ContactKey key, Vector2 position)
    {
        if (contacts.ContainsKey(key))
        {
            return true;
        }
        // The first finger on the screen is also the pointer, as on a phone.
        var drivesPointer = contacts.Count == 0 && !input.PointerDown;
        if (drivesPointer && (input.PointerPressed || input.PointerReleased))
        {
            return false;
        }

        contacts[key] = new TouchPoint(FreeId(), position);
        wentDown.Add(key);
        if (!drivesPointer)
        {
            return true;
        }

        pointerContact = key;
        return PressPointer(position, fromTouch: true);
    }

    private bool ContactMoved(ContactKey key, Vector2 position)
    {
        if (!contacts.TryGetValue(key, out var touch))
        {
            return true;
        }

        if (wentDown.Contains(key))
        {
            return false;
        }

        contacts[key] = touch with { Position = position };
        return key != pointerContact || MovePointer(position, fromTouch: true);
    }

    private bool ContactUp(ContactKey key, Vector2 position)
    {
        if (!contacts.TryGetValue(key, out var touch))
        {
            return true;
        }

        if (wentDown.Contains(key))
        {
            return false;
        }

        if (key == pointerContact && input.PointerReleased)
        {
            return false;
        }

        contacts.Remove(key);
        idsLiftedThisFrame.Add(touch.Id);
        if (key != pointerContact)
        {
            return true;
        }

        pointerContact = null;
        return ReleasePointer(position, fromTouch: true);
    }

    // Small ids, the lowest free one first; an id lifted in this frame stays taken until the next, so the gestures
    // never see one finger's up and another's down as one finger.
    private int FreeId()
    {
        for (var id = 0; ; id++)
        {
            if (idsLiftedThisFrame.Contains(id))
            {
                continue;
            }

            var taken = false;
            foreach (var touch in contacts.Values)
            {
                if (touch.Id == id) { taken = true; break; }
            }

            if (!taken)
            {
                return id;
            }
        }
    }

    // Window units, y from the top, to pixels with y from the bottom, as the engine counts.
    private Vector2 Pixels(float x, float y) =>
        new(x * geometry.PixelsPerUnitX, geometry.PixelHeight - y * geometry.PixelsPerUnitY);

    // Fingers come as shares of the window's width and height.
    private Vector2 FingerPixels(float x, float y) => new(x * geometry.PixelWidth, (1f - y) * geometry.PixelHeight);
}
