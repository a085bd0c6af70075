/*
 * Turns the command line into finished release archives: it checks the arguments, finds the source
 * folder, draws the icons, then builds and packs each chosen target. The steps depend on their
 * order, since publishing takes the .ico and the macOS bundle copies the .icns, both written to
 * the icon folder beforehand. A bad argument ends in Usage with exit code 2 before anything is
 * written.
 */
using System.Diagnostics;
using RainbowRooms.Package;

// dpkg-deb and the Unix file modes of the programs inside the archives tie the packaging to a Linux machine.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

// Builds the releases a parent installs, each self-contained (no .NET needed on the computer):
//   dotnet run -c Release --project tools/Package [-- --runtime linux-x64|win-x64|osx-arm64 ...] [--output DIR]
// Every platform when none is named; out/packages by default. Linux also gets its Debian package (needs dpkg-deb).
var runtimes = new List<string>();
string? output = null;
for (var i = 0; i < args.Length; i++)
{
    // A flag given last has no value to take, so it falls through to the unknown option error.
    if (args[i] == "--runtime" && i + 1 < args.Length)
    {
        runtimes.Add(args[++i]);
    }
    else if (args[i] == "--output" && i + 1 < args.Length)
    {
        output = args[++i];
    }
    else
    {
        return Usage($"unknown option {args[i]}");
    }
}
var unknown = runtimes.Except(Target.All.Select(t => t.RuntimeIdentifier)).ToList();
if (unknown.Count > 0)
{
    return Usage($"no release for {string.Join(", ", unknown)}");
}

// Filtering Target.All keeps its order and builds a platform once even if it was named twice.
var targets = runtimes.Count == 0 ? Target.All : Target.All.Where(t => runtimes.Contains(t.RuntimeIdentifier)).ToList();

var root = AppContext.BaseDirectory;
// The search climbs from the tool's own binaries, not the current directory. The trailing
// separator has to go first, or GetDirectoryName would only strip it and stay in the same folder;
// above the file system root it gives null, which ends the loop with the exception.
while (!File.Exists(Path.Combine(root, "RainbowRooms.sln")))
{
    root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new DirectoryNotFoundException("run this tool from the game's source folder");
}

output = Directory.CreateDirectory(Path.GetFullPath(output ?? Path.Combine(root, "out", "packages"))).FullName;

var started = Stopwatch.GetTimestamp();
var iconFolder = Directory.CreateDirectory(Path.Combine(output, "icon")).FullName;
using (var icon = new IconPictures(Path.Combine(root, "assets", "Icon", "Icon.svg")))
{
    foreach (var size in DebianPackage.HicolorSizes)
    {
        File.WriteAllBytes(Path.Combine(iconFolder, $"icon-{size}.png"), icon.Png(size));
    }

    File.Copy(icon.SvgFile, Path.Combine(iconFolder, "icon.svg"), true);
    IcoFile.Write(Path.Combine(iconFolder, "RainbowRooms.ico"), icon);
    IcnsFile.Write(Path.Combine(iconFolder, "RainbowRooms.icns"), icon);
}

var build = new GameBuild(root, Path.Combine(iconFolder, "RainbowRooms.ico"));
var version = build.Version();
var templates = new Templates(Path.Combine(AppContext.BaseDirectory, "Templates"),
    new Dictionary<string, string>
    {
        ["VERSION"] = version,
        ["APP_ID"] = Templates.AppId,
        ["RELEASE_DATE"] = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
    });
var releases = new Releases(build, templates, version, output, iconFolder);
var packages = new List<string>();
foreach (var target in targets)
{
    Console.WriteLine($"building {target.RuntimeIdentifier} ...");
    packages.Add(releases.Build(target));
    // This must follow releases.Build, which fills the LinuxFolder that the Debian package is made
    // from.
    if (target == Target.Linux)
    {
        packages.Add(new DebianPackage(templates, version, output, iconFolder).Build(releases.LinuxFolder));
    }
}
Console.WriteLine($"Rainbow Rooms {version}, built in {Stopwatch.GetElapsedTime(started).TotalSeconds:F0} s:");
foreach (var package in packages)
{
    Console.WriteLine($"  {package}  {new FileInfo(package).Length / 1048576.0:F1} MB");
}

return 0;

static int Usage(string error)
{
    Console.Error.WriteLine($"{error}\nusage: Package [--runtime linux-x64|win-x64|osx-arm64 ...] [--output DIR]");
    return 2;
}
