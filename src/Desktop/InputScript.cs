using System.Globalization;
using System.Numerics;
using RainbowRooms.Engine.Sdl;

namespace RainbowRooms.Desktop;

/// <summary>
/// A test aid: touch and pen events read from a file and pushed into the window's own event queue at given seconds of
/// play, so that a window test can touch the game on a display that has no touchscreen. One step a line,
/// "after SECONDS finger|pen down|move|up ID X Y", X and Y in window pixels from the top-left; blank lines and lines
/// starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    private readonly Queue<Step> steps;

    private InputScript(IEnumerable<Step> steps) => this.steps = new Queue<Step>(steps);

    public readonly record struct Step(float Seconds, bool Pen, FingerAction Action, int Id, Vector2 Position);

    public int Remaining => steps.Count;

    /// <summary>Reads the file; a malformed line gives a FormatException naming it.</summary>
    public static InputScript Load(string path)
    {
        var steps = new List<Step>();
        var lineNumber = 0;
        foreach (var line in File.ReadLines(path))
        {
            lineNumber++;
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#'))
            {
                continue;
            }

            steps.Add(Parse(text) ?? throw new FormatException(
                $"{path} line {lineNumber}: expected \"after SECONDS finger|pen down|move|up ID X Y\", got \"{text}\""));
        }
        // Steps of one moment keep the file's order.
        return new InputScript(steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Seconds).ThenBy(p => p.i).Select(p => p.s));
    }

    /// <summary>Pushes every step whose time has come.</summary>
    public void PushDue(float secondsOfPlay, SdlBackend window)
    {
        while (steps.TryPeek(out var step) && step.Seconds <= secondsOfPlay)
        {
            steps.Dequeue();
            if (step.Pen)
            {
                window.PushPenEvent(step.Action, step.Id, step.Position);
            }
            else
            {
                window.PushFingerEvent(step.Action, step.Id, step.Position);
            }
        }
    }

    private static Step? Parse(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words is not ["after", var seconds, "finger" or "pen", var action, var id, var x, var y])
        {
            return null;
        }

        FingerAction? kind = action switch { "down" => FingerAction.Down, "move" => FingerAction.Move, "up" => FingerAction.Up, _ => null };
        if (kind is null
            || !float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !(at >= 0) || float.IsInfinity(at)
            || !int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var finger) || finger > 1000
            || !float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var px) || !float.IsFinite(px)
            || !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var py) || !float.IsFinite(py))
        {
            return null;
        }

        return new Step(at, words[2] == "pen", kind.Value, finger, new Vector2(px, py));
    }
}
