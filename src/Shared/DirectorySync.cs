using System.Runtime.InteropServices;

namespace RainbowRooms.Shared;

/// <summary>
/// Makes a folder's new and renamed entries durable (fsync of the folder), which .NET has no call for; without it a
/// power cut just after a save could bring back the file as it was before (the preferences, the cloud's snapshot that
/// had already replaced its journal). Linux only; elsewhere the rename is left to the file system.
/// One source file compiled into each project that saves this way (the engine and the cloud tree), so neither
/// depends on the other and no library of its own ships for three calls.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var descriptor = open(folder, ReadOnly);
        if (descriptor < 0)
        {
            throw new IOException($"Cannot open {folder} to flush it (errno {Marshal.GetLastPInvokeError()}).");
        }

        try
        {
            if (fsync(descriptor) != 0)
            {
                throw new IOException($"Cannot flush {folder} (errno {Marshal.GetLastPInvokeError()}).");
            }
        }
        finally
        {
            _ = close(descriptor);
        }
    }

#pragma warning disable SYSLIB1054 // Three plain calls; the source-generated form needs unsafe code for nothing.
    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int descriptor);

    [DllImport("libc")]
    private static extern int close(int descriptor);
#pragma warning restore SYSLIB1054
}
