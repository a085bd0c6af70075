namespace RainbowRooms.Package;

/// <summary>
/// Lays out each platform's release from a published folder and packs it: a folder and .tar.gz for Linux, a folder
/// and .zip for Windows, an app bundle zipped for macOS (unsigned beyond the build's own ad-hoc signature).
/// </summary>
sealed class Releases(GameBuild build, Templates templates, string version, string output, string iconFolder)
{
    public const string FolderName = "RainbowRooms";

    /// <summary>The unpacked Linux release, which the Debian package and the benchmark take.</summary>
    public string LinuxFolder => Path.Combine(output, "linux-x64", FolderName);

    public string Build(Target target) =>
        target == Target.MacOS ? BuildMacApp() : BuildFolder(target);

    private string BuildFolder(Target target)
    {
        var folder = Path.Combine(output, target.RuntimeIdentifier, FolderName);
        build.Publish(target, folder);
        var windows = target == Target.Windows;
        var archive = Path.Combine(output, $"rainbow-rooms-{version}-{target.RuntimeIdentifier}{(windows ? ".zip" : ".tar.gz")}");
        if (windows)
        {
            Archive.Zip(folder, FolderName, archive);
        }
        else
        {
            Archive.TarGz(folder, FolderName, archive);
        }

        return archive;
    }

    private string BuildMacApp()
    {
        var app = Path.Combine(output, Target.MacOS.RuntimeIdentifier, "RainbowRooms.app");
        if (Directory.Exists(app))
        {
            Directory.Delete(app, true);
        }
        // The program is in Contents/MacOS with its assets beside it, where the game looks for them.
        build.Publish(Target.MacOS, Path.Combine(app, "Contents", "MacOS"));
        templates.Write("Info.plist", Path.Combine(app, "Contents", "Info.plist"));
        var resources = Directory.CreateDirectory(Path.Combine(app, "Contents", "Resources")).FullName;
        File.Copy(Path.Combine(iconFolder, "RainbowRooms.icns"), Path.Combine(resources, "RainbowRooms.icns"));
        var archive = Path.Combine(output, $"rainbow-rooms-{version}-{Target.MacOS.RuntimeIdentifier}.zip");
        Archive.Zip(app, "RainbowRooms.app", archive);
        return archive;
    }
}
