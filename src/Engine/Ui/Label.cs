using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Engine.Ui;

/// <summary>
/// A line of text in the interface layer, centred vertically in its rectangle. Labels do not catch taps by default.
/// </summary>
public class Label : UiElement, IColored
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 32;

    public Color4 Color { get; set; } = Color4.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Break the text into lines that fit the rectangle's width (at spaces), centred as a block.</summary>
    public bool WordWrap { get; set; }

    /// <summary>Space between lines, as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>The text in the order it is drawn, left to right.</summary>
    public virtual string DisplayText => Text;
}
