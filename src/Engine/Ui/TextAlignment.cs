namespace RainbowRooms.Engine.Ui;

/// <summary>Where a label's line sits in its rectangle.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
