using Mono.Unix.Native;

namespace Engine.Services;

/// <summary>
/// Reads of files that must be plain files on disk. Opening a named pipe blocks until
/// someone writes into it, and a device such as /dev/zero never ends; so the file's type is
/// checked before it is opened (links followed), and a read takes at most a given number of
/// bytes. A folder, pipe, socket or device is refused with a short reason.
/// </summary>
public static class RegularFile
{
    /// <summary>Null when <paramref name="path"/> names a regular file, otherwise why it is not one ("it is a named pipe, not a file").</summary>
    public static string? Refusal(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows has no pipes or devices among ordinary paths; its device names are refused by name elsewhere.
            if (Directory.Exists(path)) return "it is a folder, not a file";
            return File.Exists(path) ? null : "it does not exist";
        }
        if (Syscall.stat(path, out var status) != 0)
            return Stdlib.GetLastError() is Errno.ENOENT or Errno.ENOTDIR ? "it does not exist" : $"it cannot be examined ({Stdlib.GetLastError()})";
        return (status.st_mode & FilePermissions.S_IFMT) switch
        {
            FilePermissions.S_IFREG => null,
            FilePermissions.S_IFDIR => "it is a folder, not a file",
            FilePermissions.S_IFIFO => "it is a named pipe, not a file",
            FilePermissions.S_IFSOCK => "it is a socket, not a file",
            FilePermissions.S_IFCHR or FilePermissions.S_IFBLK => "it is a device, not a file",
            _ => "it is not a regular file",
        };
    }

    /// <summary>True when <paramref name="path"/> names a regular file.</summary>
    public static bool IsRegular(string path) => Refusal(path) == null;

    /// <summary>
    /// Reads the whole regular file <paramref name="path"/> if it holds at most
    /// <paramref name="maxBytes"/> bytes; false with a short reason otherwise (not a regular
    /// file, too large, unreadable). Never blocks on a pipe or reads a device.
    /// </summary>
    public static bool TryReadAll(string path, int maxBytes, out byte[] bytes, out string error)
    {
        bytes = Array.Empty<byte>();
        if (Refusal(path) is { } refusal)
        {
            error = refusal;
            return false;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > maxBytes)
            {
                error = $"it holds {file.Length} bytes, more than the {maxBytes} allowed";
                return false;
            }
            var data = new byte[file.Length];
            file.ReadExactly(data);
            bytes = data;
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = $"it cannot be read: {e.Message}";
            return false;
        }
    }
}
