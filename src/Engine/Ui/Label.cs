using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Ui;

/// A line of text in the interface layer, centred vertically in its rectangle. Labels do not catch taps by default.
public class Label : UiElement, IColored
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// Font size in canvas units.
    public float FontSize { get; set; } = 32;

    public Color4 Color { get; set; } = Color4.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// Break the text into lines that fit the rectangle's width (at spaces), centred as a block.
    public bool WordWrap { get; set; }

    /// Space between lines, as a multiple of the font size.
    public float LineSpacing { get; set; } = 1.2f;

    /// The text in the order it is drawn, left to right.
    public virtual string DisplayText => Text;
}
