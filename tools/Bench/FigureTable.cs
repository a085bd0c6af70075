using System.Globalization;

namespace RainbowRooms.Bench;

/// <summary>
/// Every figure of one run, the game's and the cloud server's, printed as one table at its end: what was measured,
/// its goal, the value, the ceiling, floor or peer it is held against, their ratio and whether the goal holds.
/// </summary>
static class FigureTable
{
    private sealed record Row(string Figure, string Goal, string Measured, string Against, string Ratio, bool Holds);

    // Goals and bounds are round numbers: shown without trailing zeros.
    private const string BoundFormat = "0.##";

    private static readonly List<Row> Rows = new();

    /// <summary>A figure that must stay at or under its ceiling (ratio: value over ceiling).</summary>
    public static void AtMost(string figure, double value, double ceiling, string unit, string format = "F3") =>
        Rows.Add(new Row(figure, $"<= {Text(ceiling, BoundFormat)} {unit}", $"{Text(value, format)} {unit}", $"{Text(ceiling, BoundFormat)} {unit}",
            ceiling > 0 ? Text(value / ceiling, "F2") : "-", value <= ceiling));

    /// <summary>A figure that must reach at least its floor (ratio: how many times the floor).</summary>
    public static void AtLeast(string figure, double value, double floor, string unit, string format = "F1") =>
        Rows.Add(new Row(figure, $">= {Text(floor, BoundFormat)} {unit}", $"{Text(value, format)} {unit}", $"{Text(floor, BoundFormat)} {unit}",
            Times(value / floor), value >= floor));

    /// <summary>
    /// A figure held against a peer measured in the same run: the goal is at least so many times the peer's value.
    /// </summary>
    public static void TimesPeer(string figure, double value, double peer, double leastRatio, string unit, string format = "F0") =>
        Rows.Add(new Row(figure, $">= {Text(leastRatio, BoundFormat)}x peer", $"{Text(value, format)} {unit}", $"{Text(peer, format)} {unit}",
            Times(value / peer), value / peer >= leastRatio));

    /// <summary>
    /// A figure with a measured value shown beside a goal that is not a plain ceiling, floor or peer.
    /// </summary>
    public static void Add(string figure, string goal, string measured, string against, string ratio, bool holds) =>
        Rows.Add(new Row(figure, goal, measured, against, ratio, holds));

    public static string Text(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

    private static string Times(double ratio) => Text(ratio, "F1") + "x";

    public static void Print()
    {
        var header = new Row("figure", "goal", "measured", "ceiling/peer", "ratio", true);
        var all = Rows.Prepend(header).ToList();
        int w1 = all.Max(r => r.Figure.Length), w2 = all.Max(r => r.Goal.Length), w3 = all.Max(r => r.Measured.Length),
            w4 = all.Max(r => r.Against.Length), w5 = all.Max(r => r.Ratio.Length);
        Console.WriteLine();
        foreach (var r in all)
        {
            var verdict = r == header ? "verdict" : r.Holds ? "holds" : "SHORT";
            Console.WriteLine($"| {r.Figure.PadRight(w1)} | {r.Goal.PadRight(w2)} | {r.Measured.PadRight(w3)} | {r.Against.PadRight(w4)} | {r.Ratio.PadRight(w5)} | {verdict,-7} |");
            if (r == header)
            {
                Console.WriteLine($"|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|{new string('-', w3 + 2)}|{new string('-', w4 + 2)}|{new string('-', w5 + 2)}|---------|");
            }
        }
    }
}
