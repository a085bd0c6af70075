/*
 * Reads the arguments in one pass, taking options wherever they stand and collecting the rest as
 * font file, size and text, in that order.
 */
using System.Globalization;

namespace RainbowRooms.TextOutline;

/// <summary>What to outline: the command line of the tool, read.</summary>
public sealed record OutlineRequest(string FontFile, float Size, string Text, int Face, bool Center, bool Glyphs)
{
    /// <summary>The request the arguments describe, or null when they do not form one.</summary>
    public static OutlineRequest? Parse(IReadOnlyList<string> args)
    {
        var positional = new List<string>();
        var face = 0;
        var center = false;
        var glyphs = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--center":
                    center = true;
                    break;
                case "--glyphs":
                    glyphs = true;
                    break;
                // The guard parses the number straight into face, and i++ then skips it; a missing
                // or non-integer value drops to the next case, which rejects the request.
                case "--face" when i + 1 < args.Count && int.TryParse(args[i + 1], out face):
                    i++;
                    break;
                case "--face":
                    return null;
                default:
                    positional.Add(args[i]);
                    break;
            }
        }
        // An unknown option counts as positional, so "font.ttf 12 Hi --centre" makes four and
        // gives null.
        if (positional.Count != 3) return null;
        if (!float.TryParse(positional[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0)
            return null;
        return new OutlineRequest(positional[0], size, positional[2], face, center, glyphs);
    }
}
