using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace RainbowRooms.CloudTree.Storage.Internal;

/// <summary>
/// Flushes a file's data, and only the part of its metadata needed to read that data back (fdatasync on Linux).
/// Over bytes that were already written and flushed, that is the data alone; a full fsync would also write the
/// changed modification time, and on ext4 every metadata change waits for the file system's own journal commit,
/// which the other programs on the disk share. Elsewhere it is a full flush.
/// </summary>
internal static class DataSync
{
    public static void Flush(SafeFileHandle file)
    {
        if (!OperatingSystem.IsLinux())
        {
            RandomAccess.FlushToDisk(file);
            return;
        }

        var added = false;
        try
        {
            file.DangerousAddRef(ref added);
            if (fdatasync((int)file.DangerousGetHandle()) != 0)
            {
                throw new IOException($"Cannot flush the journal (errno {Marshal.GetLastPInvokeError()}).");
            }
        }
        finally
        {
            if (added)
            {
                file.DangerousRelease();
            }
        }
    }

#pragma warning disable SYSLIB1054 // One plain call; the source-generated form needs unsafe code for nothing.
    [DllImport("libc", SetLastError = true)]
    private static extern int fdatasync(int descriptor);
#pragma warning restore SYSLIB1054
}
