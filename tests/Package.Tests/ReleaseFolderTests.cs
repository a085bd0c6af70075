/*
 * Checks Unix permissions from the release folder on disk through to the archives. One test gives
 * files known first bytes and modes and looks at what FileModes.Normalise leaves; the other
 * normalises a small release, packs it with Archive and reads the modes back from both formats.
 * Normalise has to run before packing, because the archives are expected to carry the modes found
 * on disk.
 */
using System.Formats.Tar;
using System.IO.Compression;
using RainbowRooms.Package;

namespace RainbowRooms.Package.Tests;

/// <summary>
/// A release folder as the archives carry it: the programs stay executable, nothing else does, and every file is
/// under the one top folder.
/// </summary>
public sealed class ReleaseFolderTests : IDisposable
{
    /// <summary>
    /// In octal these are 755 and 644: the owner may write, everyone may read, and only the first
    /// may be run.
    /// </summary>
    private const UnixFileMode Executable = (UnixFileMode)0b111_101_101, Readable = (UnixFileMode)0b110_100_100;
    private readonly string folder = Directory.CreateTempSubdirectory("rr-package-release-").FullName;

    // The file's first bytes, whether the build left it executable, and whether a package must keep it so.
    public static TheoryData<string, byte[], bool, bool> Files => new()
    {
        { "RainbowRooms", [0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1], true, true },
        { "launcher", "#!/bin/sh\nexec true\n"u8.ToArray(), true, true },
        { "RainbowRoomsMac", [0xCF, 0xFA, 0xED, 0xFE, 12, 0], true, true },
        { "libcoreclr.so", [0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1], true, false },
        { "libSkiaSharp.dylib", [0xCA, 0xFE, 0xBA, 0xBE, 0, 0], true, false },
        { "System.Runtime.dll", [(byte)'M', (byte)'Z', 0x90, 0, 3, 0], true, false },
        { "RainbowRooms.deps.json", "{}"u8.ToArray(), true, false },
        { "createdump", [0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1], false, false },
    };

    /// <summary>
    /// Neither the first bytes nor the built mode decides alone. RainbowRooms and libcoreclr.so
    /// have the same bytes and mode, yet only the first stays executable; createdump has those
    /// bytes too but was not built executable, and stays so.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Normalise_KeepsOnlyProgramsExecutable(string name, byte[] start, bool builtExecutable, bool keepsExecutable)
    {
        var file = Path.Combine(folder, name);
        File.WriteAllBytes(file, start);
        // The other starting mode is 600, so the createdump row also shows that Normalise lets
        // group and others read.
        File.SetUnixFileMode(file, builtExecutable ? Executable : UnixFileMode.UserRead | UnixFileMode.UserWrite);

        FileModes.Normalise(folder);

        Assert.Equal(keepsExecutable ? Executable : Readable, File.GetUnixFileMode(file));
        // The temporary folder is created with mode 700, so this expects Normalise to change the
        // folder it is given, not only its contents.
        Assert.Equal(Executable, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void TarGzAndZip_KeepTheProgramsMode_UnderTheTopFolder()
    {
        // The release gets its own subfolder so that the archives, written beside it, do not end
        // up in what is being packed.
        var release = Directory.CreateDirectory(Path.Combine(folder, "release")).FullName;
        File.WriteAllBytes(Path.Combine(release, "RainbowRooms"), [0x7F, (byte)'E', (byte)'L', (byte)'F']);
        File.SetUnixFileMode(Path.Combine(release, "RainbowRooms"), Executable);
        Directory.CreateDirectory(Path.Combine(release, "assets", "Icon"));
        File.WriteAllText(Path.Combine(release, "assets", "Icon", "Icon.svg"), "<svg/>");
        FileModes.Normalise(release);

        Archive.TarGz(release, "RainbowRooms", Path.Combine(folder, "game.tar.gz"));
        Archive.Zip(release, "RainbowRooms", Path.Combine(folder, "game.zip"));

        // Folders are expected as entries of their own, with a trailing slash and the executable
        // mode, which on a folder means it can be entered.
        var expected = new Dictionary<string, UnixFileMode>
        {
            ["RainbowRooms/"] = Executable,
            ["RainbowRooms/assets/"] = Executable,
            ["RainbowRooms/assets/Icon/"] = Executable,
            ["RainbowRooms/assets/Icon/Icon.svg"] = Readable,
            ["RainbowRooms/RainbowRooms"] = Executable,
        };
        // Both sides are sorted by name, so the order of entries within an archive does not
        // matter.
        Assert.Equal(expected.OrderBy(e => e.Key), TarModes(Path.Combine(folder, "game.tar.gz")).OrderBy(e => e.Key));
        Assert.Equal(expected.OrderBy(e => e.Key), ZipModes(Path.Combine(folder, "game.zip")).OrderBy(e => e.Key));
    }

    private static Dictionary<string, UnixFileMode> TarModes(string file)
    {
        using var gzip = new GZipStream(File.OpenRead(file), CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        var modes = new Dictionary<string, UnixFileMode>();
        while (tar.GetNextEntry() is { } entry)
        {
            // A repeated name would overwrite the earlier mode here, whereas ToDictionary in
            // ZipModes throws on one.
            modes[entry.Name] = entry.Mode;
        }

        return modes;
    }

    private static Dictionary<string, UnixFileMode> ZipModes(string file)
    {
        using var zip = ZipFile.OpenRead(file);
        // The upper 16 bits of the attributes hold the Unix mode, and the mask keeps its nine
        // permission bits. For 0x81ED0000 the shift and mask give 0x1ED, octal 755, without the
        // file type or the sign bits.
        return zip.Entries.ToDictionary(e => e.FullName, e => (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF));
    }

    public void Dispose() => Directory.Delete(folder, true);
}
