namespace RainbowRooms.Engine.Ui;

/// Where a label's line sits in its rectangle.
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
