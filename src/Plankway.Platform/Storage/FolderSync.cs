using System.Runtime.InteropServices;

namespace Plankway.Platform.Storage;

/// <summary>
/// Flushes a folder's own entry list to disk. After a file is renamed into place, the rename lives in
/// the folder, not in the file: until the folder is flushed a power cut can bring back the old file,
/// or none. Windows makes renames durable on its own; there this does nothing.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;
    private const int InvalidArgument = 22; // EINVAL: the file system cannot flush a folder; nothing to do
    private const int NotSupported = 95; // EOPNOTSUPP on Linux

    /// <exception cref="IOException">The folder could not be opened or flushed.</exception>
    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var fd = Open(folder, ReadOnly);
        if (fd < 0)
        {
            throw new IOException($"could not open the folder '{folder}' to flush it (error {Marshal.GetLastPInvokeError()})");
        }
        try
        {
            if (Fsync(fd) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error != InvalidArgument && error != NotSupported)
                {
                    throw new IOException($"could not flush the folder '{folder}' to disk (error {error})");
                }
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    // Plain runtime marshalling: this project compiles without unsafe code.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
