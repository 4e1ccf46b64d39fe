using System.Runtime.InteropServices;

namespace Moto.Engine.Preferences;

/// <summary>
/// Replaces a file so that a crash or a power cut at any moment leaves either the old or the new content:
/// write a temporary file beside it, flush it to the disk, rename it over the target, then flush the
/// folder, which holds the rename.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Test seam: runs after the temporary file is on disk and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    /// <summary>Test seam: runs with the folder once the folder holding the rename is on disk.</summary>
    internal static Action<string>? FolderSynced;

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = full + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        BeforeRename?.Invoke(temp);
        File.Move(temp, full, overwrite: true);
        if (!string.IsNullOrEmpty(dir) && SyncFolder(dir)) FolderSynced?.Invoke(dir);
    }

    /// <summary>Why a file at <paramref name="path"/> could never be written (its folder cannot be made, or
    /// nothing may be written in it), in words for the player; null when it can be. Makes the folder if missing.</summary>
    public static string? WhyNotWritable(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir)) return null;
        if (Directory.Exists(full)) return $"{full} is a folder";
        for (string? up = dir; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (File.Exists(up)) return $"the folder {dir} cannot be made, because {up} is a file";
        }
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (UnauthorizedAccessException)
        {
            return $"the folder {dir} cannot be made: no permission";
        }
        catch (IOException e)
        {
            return $"the folder {dir} cannot be made: {e.Message}";
        }
        try
        {
            using var probe = new FileStream(full + TempSuffix, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"nothing may be written in the folder {dir}: no permission";
        }
        catch (IOException e)
        {
            return $"nothing can be written in the folder {dir}: {e.Message}";
        }
    }

    // A rename is an entry of its folder: until the folder is on disk, a power cut can bring back the old file
    // or none. Windows journals renames itself and has no call for this, so there it is left to the system.
    private static bool SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return false;
        int fd = Open(dir, 0 /* O_RDONLY */);
        if (fd < 0) return false;
        try { return Fsync(fd) == 0; }
        finally { _ = Close(fd); }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
