// The table the benchmark ends with: each figure with its goal, what was measured, the peer or ceiling, the ratio
// and whether the goal holds.
namespace RainbowRooms.Bench.Cloud;

public sealed class ResultTable
{
    private readonly List<string[]> rows = [];

    /// A figure measured against a peer: the goal is a least ratio of measured to peer.
    public void AddAgainstPeer(string figure, double measured, double peer, double leastRatio, string unit)
    {
        var ratio = measured / peer;
        rows.Add([figure, $"≥ {leastRatio:0}× peer", $"{measured:0} {unit}", $"{peer:0} {unit}", $"{ratio:0.0}×", Verdict(ratio >= leastRatio)]);
    }

    /// A figure measured against a ceiling: the goal is at most the ceiling.
    public void AddUnderCeiling(string figure, double measured, double ceiling, string unit)
    {
        rows.Add([figure, $"≤ {ceiling:0.##} {unit}", $"{measured:0.00} {unit}", $"{ceiling:0.##} {unit}", $"{measured / ceiling:0.00}", Verdict(measured <= ceiling)]);
    }

    /// A figure measured against a floor: the goal is at least the floor.
    public void AddOverFloor(string figure, double measured, double floor, string unit)
    {
        rows.Add([figure, $"≥ {floor:0.##} {unit}", $"{measured:0.0} {unit}", $"{floor:0.##} {unit}", $"{measured / floor:0.0}×", Verdict(measured >= floor)]);
    }

    public void Print(TextWriter output)
    {
        string[] header = ["figure", "goal", "measured", "peer / ceiling", "ratio", "verdict"];
        var widths = header.Select((title, column) => rows.Select(row => row[column].Length).Append(title.Length).Max()).ToArray();
        output.WriteLine(Line(header, widths));
        output.WriteLine(Line(widths.Select(width => new string('-', width)).ToArray(), widths));
        foreach (var row in rows)
        {
            output.WriteLine(Line(row, widths));
        }
    }

    private static string Line(string[] cells, int[] widths) =>
        "| " + string.Join(" | ", cells.Select((cell, column) => cell.PadRight(widths[column]))) + " |";

    private static string Verdict(bool holds) => holds ? "holds" : "SHORT";
}
