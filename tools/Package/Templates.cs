namespace RainbowRooms.Package;

/// <summary>
/// The text files that go into the packages (desktop entry, AppStream metainfo, Info.plist, Debian control and
/// launcher), kept beside this tool with {NAME} places filled in at package time.
/// </summary>
sealed class Templates(string folder, IReadOnlyDictionary<string, string> values)
{
    /// <summary>The game's identifier for the desktops that want a reverse domain name (macOS, AppStream).</summary>
    public const string AppId = "org.rainbowrooms.RainbowRooms";

    public string Text(string name, IReadOnlyDictionary<string, string>? more = null)
    {
        var text = File.ReadAllText(Path.Combine(folder, name));
        foreach (var (key, value) in more == null ? values : values.Concat(more))
        {
            text = text.Replace($"{{{key}}}", value, StringComparison.Ordinal);
        }

        return text;
    }

    public void Write(string name, string file, IReadOnlyDictionary<string, string>? more = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, Text(name, more));
    }
}
