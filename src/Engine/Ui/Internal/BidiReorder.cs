using System.Text;

namespace RainbowRooms.Engine.Ui.Internal;

/// <summary>
/// A small visual reordering for one line of mixed text: runs of right-to-left letters (with the spaces and
/// punctuation between them) are reversed, left-to-right words and numbers keep their order, and in a line that
/// starts right-to-left the runs themselves go from right to left. Enough for short interface texts; full
/// bidirectional layout would need a shaping library.
/// </summary>
internal static class BidiReorder
{
    public static bool IsRightToLeft(char c) =>
        c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF';

    private static bool IsNeutral(char c) => char.IsWhiteSpace(c) || char.IsPunctuation(c);

    public static bool StartsRightToLeft(string text)
    {
        foreach (var c in text)
        {
            if (IsRightToLeft(c))
            {
                return true;
            }

            if (char.IsLetter(c))
            {
                return false;
            }
        }
        return false;
    }

    public static string ToVisualOrder(string text)
    {
        var hasRtl = false;
        foreach (var c in text)
        {
            if (IsRightToLeft(c)) { hasRtl = true; break; }
        }

        if (!hasRtl)
        {
            return text;
        }

        var runs = new List<string>();
        var i = 0;
        while (i < text.Length)
        {
            var start = i;
            if (IsRightToLeft(text[i]))
            {
                // The run goes on over neutrals as long as another right-to-left letter follows them.
                var end = i;
                for (var j = i; j < text.Length && (IsRightToLeft(text[j]) || IsNeutral(text[j])); j++)
                {
                    if (IsRightToLeft(text[j]))
                    {
                        end = j;
                    }
                }

                var run = new StringBuilder(end - start + 1);
                for (var k = end; k >= start; k--)
                {
                    run.Append(Mirror(text[k]));
                }

                runs.Add(run.ToString());
                i = end + 1;
            }
            else
            {
                while (i < text.Length && !IsRightToLeft(text[i]))
                {
                    i++;
                }

                AddLeftToRight(runs, text[start..i]);
            }
        }
        if (StartsRightToLeft(text))
        {
            runs.Reverse();
        }

        return string.Concat(runs);
    }

    // Spaces at the edges of a left-to-right run belong between the runs, so they stay between them when the runs
    // are laid out from the right.
    private static void AddLeftToRight(List<string> runs, string chunk)
    {
        var first = 0;
        while (first < chunk.Length && IsNeutral(chunk[first]))
        {
            first++;
        }

        var last = chunk.Length;
        while (last > first && IsNeutral(chunk[last - 1]))
        {
            last--;
        }

        if (first > 0)
        {
            runs.Add(chunk[..first]);
        }

        if (last > first)
        {
            runs.Add(chunk[first..last]);
        }

        if (last < chunk.Length)
        {
            runs.Add(chunk[last..]);
        }
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '<' => '>',
        '>' => '<',
        _ => c,
    };
}
