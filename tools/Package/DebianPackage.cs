namespace RainbowRooms.Package;

/// <summary>
/// The Debian package, made with dpkg-deb from the Linux release folder: the game under /usr/lib/rainbow-rooms, the
/// launcher /usr/bin/rainbow-rooms, the desktop entry, the icon in the hicolor theme and the AppStream metainfo.
/// It needs no maintainer scripts: the icon cache and the menus are refreshed by the triggers of the packages that
/// own them, and each user's progress lives in their home, which dpkg never touches.
/// </summary>
sealed class DebianPackage(Templates templates, string version, string output, string iconFolder)
{
    // What the program and its libraries load: the C and C++ runtimes and zlib for .NET, OpenSSL for the hash of the
    // device identity, the X11, GL and sound client libraries the window opens, and the font its labels use.
    private const string Depends =
        "libc6, libgcc-s1, libstdc++6, zlib1g, libssl3, libx11-6, libxext6, libxcursor1, libxi6, libxrandr2, libxss1, " +
        "libxkbcommon0, libxfixes3, libgl1, libegl1, libasound2 | libpulse0, fonts-dejavu-core";

    /// <summary>
    /// The PNG sizes of the icon that Linux desktops look for in the hicolor theme, beside the scalable SVG.
    /// </summary>
    public static readonly int[] HicolorSizes = [48, 128, 256];

    public string Build(string linuxFolder)
    {
        var root = Path.Combine(output, "deb", "rainbow-rooms");
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }

        GameBuild.CopyFolder(linuxFolder, Path.Combine(root, "usr", "lib", "rainbow-rooms"));

        var launcher = Path.Combine(root, "usr", "bin", "rainbow-rooms");
        templates.Write("rainbow-rooms", launcher);
        templates.Write("rainbow-rooms.desktop", Path.Combine(root, "usr", "share", "applications", "rainbow-rooms.desktop"));
        templates.Write("rainbow-rooms.metainfo.xml", Path.Combine(root, "usr", "share", "metainfo", $"{Templates.AppId}.metainfo.xml"));
        templates.Write("copyright", Path.Combine(root, "usr", "share", "doc", "rainbow-rooms", "copyright"));
        var icons = Path.Combine(root, "usr", "share", "icons", "hicolor");
        foreach (var size in HicolorSizes)
        {
            CopyInto(Path.Combine(iconFolder, $"icon-{size}.png"), Path.Combine(icons, $"{size}x{size}", "apps", "rainbow-rooms.png"));
        }

        CopyInto(Path.Combine(iconFolder, "icon.svg"), Path.Combine(icons, "scalable", "apps", "rainbow-rooms.svg"));

        WriteChangelog(Path.Combine(root, "usr", "share", "doc", "rainbow-rooms", "changelog.gz"));
        File.SetUnixFileMode(launcher, FileModes.Executable);
        FileModes.Normalise(root);
        var installedKilobytes = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Sum(f => (new FileInfo(f).Length + 1023) / 1024);
        templates.Write("control", Path.Combine(root, "DEBIAN", "control"), new Dictionary<string, string>
        {
            ["INSTALLED_SIZE"] = installedKilobytes.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["DEPENDS"] = Depends,
        });
        File.SetUnixFileMode(Path.Combine(root, "DEBIAN", "control"), FileModes.Readable);

        var package = Path.Combine(output, $"rainbow-rooms_{version}_amd64.deb");
        Command.Run(output, "dpkg-deb", "--root-owner-group", "-Zxz", "-z6", "--build", root, package);
        return package;
    }

    private static void CopyInto(string file, string target)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(file, target, true);
    }

    // A native package's changelog, compressed as Debian keeps it: this release, dated today.
    private void WriteChangelog(string file)
    {
        var text = templates.Text("changelog", new Dictionary<string, string>
        {
            ["DATE"] = DateTimeOffset.UtcNow.ToString("ddd, dd MMM yyyy HH:mm:ss +0000", System.Globalization.CultureInfo.InvariantCulture),
        });
        using var stream = File.Create(file);
        using var gzip = new System.IO.Compression.GZipStream(stream, System.IO.Compression.CompressionLevel.SmallestSize);
        gzip.Write(System.Text.Encoding.UTF8.GetBytes(text));
    }
}
