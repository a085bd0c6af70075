using System.Globalization;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// What a start loaded before its first frame, in order, and at which raster scale, kept beside the picture cache so
/// the next start can prepare the same while its window opens. One entry a line: "scale 1", "picture Other/Hud/StarBar",
/// "shape Rooms/Kitchen/Grey/Apple" (a picture whose outline was traced for a collider), "sound Sounds/ChangeRoom"; a
/// line of any other kind is left out, and a file that cannot be read is no list.
/// </summary>
internal sealed record OpeningList(float Scale, IReadOnlyList<(string Path, bool Outline)> Pictures, IReadOnlyList<string> Sounds)
{
    private const string ScaleLine = "scale ", PictureLine = "picture ", ShapeLine = "shape ", SoundLine = "sound ";

    public static OpeningList? TryRead(string file)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (lines is not [var first, ..] || !first.StartsWith(ScaleLine, StringComparison.Ordinal)
            || !float.TryParse(first[ScaleLine.Length..], NumberStyles.Float, CultureInfo.InvariantCulture, out var scale)
            || !float.IsFinite(scale) || scale <= 0)
        {
            return null;
        }

        var pictures = new List<(string, bool)>();
        var sounds = new List<string>();
        foreach (var line in lines.Skip(1))
        {
            if (line.StartsWith(PictureLine, StringComparison.Ordinal))
            {
                pictures.Add((line[PictureLine.Length..], false));
            }
            else if (line.StartsWith(ShapeLine, StringComparison.Ordinal))
            {
                pictures.Add((line[ShapeLine.Length..], true));
            }
            else if (line.StartsWith(SoundLine, StringComparison.Ordinal))
            {
                sounds.Add(line[SoundLine.Length..]);
            }
        }
        return new OpeningList(scale, pictures, sounds);
    }

    /// <summary>
    /// Written under a name of its own and renamed, so a start never reads half a list. Throws IOException or
    /// UnauthorizedAccessException when the folder cannot be written.
    /// </summary>
    public void Write(string file)
    {
        var lines = new List<string> { ScaleLine + Scale.ToString(CultureInfo.InvariantCulture) };
        lines.AddRange(Pictures.Select(picture => (picture.Outline ? ShapeLine : PictureLine) + picture.Path));
        lines.AddRange(Sounds.Select(path => SoundLine + path));
        var temp = $"{file}.{Guid.NewGuid():N}.tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllLines(temp, lines);
        File.Move(temp, file, overwrite: true);
    }
}
