using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Ui;

/// <summary>
/// A picture of the interface layer, stretched over its rectangle and tinted; with no sprite it is a plain
/// rectangle of its colour (a full-screen white flash, a dark layer).
/// </summary>
public sealed class UiImage : UiElement, IColored
{
    public Sprite? Sprite { get; set; }
    public Color4 Color { get; set; } = Color4.White;
}
