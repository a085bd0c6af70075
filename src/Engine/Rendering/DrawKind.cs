namespace RainbowRooms.Engine.Rendering;

/// What one draw command draws.
public enum DrawKind
{
    /// A texture rectangle mapped onto a quad (a sprite or an interface image).
    Quad,

    /// A line of text.
    Text,

    /// A texture tiled over a screen rectangle (the immediate-mode pass).
    Tiled,
}
