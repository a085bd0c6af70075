using System.Globalization;

namespace RainbowRooms.Bench;

/// The game's figures of one run, printed as a table: what was measured, its goal, the value, the ceiling or peer
/// it is held against, their ratio and whether the goal holds.
static class FigureTable
{
    private sealed record Row(string Figure, string Goal, string Measured, string Against, string Ratio, bool Holds);

    private static readonly List<Row> Rows = new();

    /// A figure that must stay at or under its ceiling (ratio: value over ceiling).
    public static void AtMost(string figure, double value, double ceiling, string unit, string format = "F3") =>
        Rows.Add(new Row(figure, $"<= {Text(ceiling, format)} {unit}", $"{Text(value, format)} {unit}", $"{Text(ceiling, format)} {unit}",
            ceiling > 0 ? Text(value / ceiling, "F2") : "-", value <= ceiling));

    /// A figure with a measured value shown beside a goal that is not a plain ceiling.
    public static void Add(string figure, string goal, string measured, string against, string ratio, bool holds) =>
        Rows.Add(new Row(figure, goal, measured, against, ratio, holds));

    public static string Text(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);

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
            Console.WriteLine($"| {r.Figure.PadRight(w1)} | {r.Goal.PadRight(w2)} | {r.Measured.PadRight(w3)} | {r.Against.PadRight(w4)} | {r.Ratio.PadRight(w5)} | {verdict} |");
            if (r == header)
                Console.WriteLine($"|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|{new string('-', w3 + 2)}|{new string('-', w4 + 2)}|{new string('-', w5 + 2)}|---------|");
        }
    }
}
