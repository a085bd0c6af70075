using System.Formats.Tar;
using System.IO.Compression;

namespace RainbowRooms.Package;

/// <summary>
/// Packs a release folder as a .tar.gz or .zip under one top folder, keeping which files are programs (their
/// executable bits), so the game starts straight from the unpacked folder.
/// </summary>
static class Archive
{
    public static void TarGz(string folder, string topName, string file)
    {
        using var output = File.Create(file);
        using var gzip = new GZipStream(output, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (var (path, name) in Entries(folder, topName))
        {
            if (Directory.Exists(path))
            {
                tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, name + "/") { Mode = Mode(path) });
                continue;
            }
            using var data = File.OpenRead(path);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name) { Mode = Mode(path), DataStream = data });
        }
    }

    public static void Zip(string folder, string topName, string file)
    {
        if (File.Exists(file))
        {
            File.Delete(file);
        }

        using var zip = ZipFile.Open(file, ZipArchiveMode.Create);
        foreach (var (path, name) in Entries(folder, topName))
        {
            var directory = Directory.Exists(path);
            var entry = directory ? zip.CreateEntry(name + "/") : zip.CreateEntryFromFile(path, name, CompressionLevel.Optimal);
            // The Unix mode in the upper half, with the file type, as Info-ZIP and the macOS Archive Utility read it.
            var type = directory ? 0x4000 : 0x8000;
            entry.ExternalAttributes = (type | (int)Mode(path)) << 16 | (directory ? 0x10 : 0);
        }
    }

    /// <summary>Every folder and file under the folder, folders before what they hold, in a stable order.</summary>
    private static IEnumerable<(string Path, string Name)> Entries(string folder, string topName)
    {
        yield return (folder, topName);
        foreach (var directory in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
        {
            foreach (var entry in Entries(directory, $"{topName}/{Path.GetFileName(directory)}"))
            {
                yield return entry;
            }
        }

        foreach (var file in Directory.GetFiles(folder).Order(StringComparer.Ordinal))
        {
            yield return (file, $"{topName}/{Path.GetFileName(file)}");
        }
    }

    private static UnixFileMode Mode(string path) => File.GetUnixFileMode(path);
}
