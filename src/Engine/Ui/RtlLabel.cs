using RainbowRooms.Engine.Ui.Internal;

namespace RainbowRooms.Engine.Ui;

/// <summary>
/// A label that can show right-to-left scripts (Hebrew, Arabic): runs of such letters are drawn in visual order,
/// and the line is right-aligned when it starts with one. Left-to-right text shows as in a plain label.
/// </summary>
public sealed class RtlLabel : Label
{
    private string? shapedFor;
    private string shaped = "";

    public override string DisplayText
    {
        get
        {
            if (!ReferenceEquals(shapedFor, Text))
            {
                shaped = BidiReorder.ToVisualOrder(Text);
                shapedFor = Text;
            }
            return shaped;
        }
    }

    public bool StartsRightToLeft => BidiReorder.StartsRightToLeft(Text);
}
