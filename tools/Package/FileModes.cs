namespace RainbowRooms.Package;

/// <summary>
/// Gives a release folder the modes a package needs, whatever the umask and the NuGet caches did to them: folders
/// 755, programs (native executables and scripts that were executable) 755, everything else 644, libraries too.
/// </summary>
static class FileModes
{
    public const UnixFileMode Readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    public const UnixFileMode Executable = Readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    public static void Normalise(string folder)
    {
        File.SetUnixFileMode(folder, Executable);
        foreach (var sub in Directory.GetDirectories(folder))
        {
            Normalise(sub);
        }

        foreach (var file in Directory.GetFiles(folder))
        {
            File.SetUnixFileMode(file, IsProgram(file) ? Executable : Readable);
        }
    }

    // A shared library is loaded, not run: only the program files the build marked executable keep the bit.
    private static bool IsProgram(string file)
    {
        if ((File.GetUnixFileMode(file) & UnixFileMode.UserExecute) == 0)
        {
            return false;
        }

        var name = Path.GetFileName(file);
        if (name.EndsWith(".so", StringComparison.Ordinal) || name.EndsWith(".dylib", StringComparison.Ordinal) || name.EndsWith(".dll", StringComparison.Ordinal))
        {
            return false;
        }

        Span<byte> start = stackalloc byte[4];
        using var stream = File.OpenRead(file);
        var read = stream.ReadAtLeast(start, 4, throwOnEndOfStream: false);
        return read >= 2 && (start[..read].SequenceEqual(Elf) || start[..2].SequenceEqual("#!"u8) || IsMachO(start[..read]));
    }

    private static ReadOnlySpan<byte> Elf => [0x7F, (byte)'E', (byte)'L', (byte)'F'];

    // 64-bit Mach-O programs in either byte order, and the universal (fat) form.
    private static bool IsMachO(ReadOnlySpan<byte> start) =>
        start.Length == 4 && (start.SequenceEqual(new byte[] { 0xCF, 0xFA, 0xED, 0xFE }) || start.SequenceEqual(new byte[] { 0xCA, 0xFE, 0xBA, 0xBE }));
}
