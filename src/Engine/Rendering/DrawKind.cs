namespace RainbowRooms.Engine.Rendering;

/// <summary>What one draw command draws.</summary>
public enum DrawKind
{
    /// <summary>A texture rectangle mapped onto a quad (a sprite or an interface image).</summary>
    Quad,

    /// <summary>A line of text.</summary>
    Text,

    /// <summary>A texture tiled over a screen rectangle (the immediate-mode pass).</summary>
    Tiled,
}
