using System.Runtime.InteropServices;

namespace Wisp.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file: a temporary file of its own, flushed to
/// disk, renamed over the target, then the folder synced so that the rename itself survives a
/// power cut.
/// </summary>
public static class AtomicFile
{
    /// <summary>Start of the temporary files' names, so leftovers of a killed writer can be told apart.</summary>
    public const string TempPrefix = ".wisp-";

    private static int _writes;

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Replaces the file with the bytes; throws IOException or UnauthorizedAccessException when it cannot, leaving the old file as it was.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        var tmp = System.IO.Path.Combine(dir, TempName());
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        SyncDirectory(dir);
    }

    // Short whatever the target's name (a long name plus a suffix could pass the file system's
    // limit), and unique per write: the process id and a counter.
    private static string TempName() =>
        $"{TempPrefix}{Environment.ProcessId:x}-{Interlocked.Increment(ref _writes):x}.tmp";

    /// <summary>
    /// Deletes the temporary files that writers killed mid-write left in a folder; only safe while
    /// no other process writes there (the data folder's lock is held). Returns how many went.
    /// </summary>
    public static int RemoveLeftovers(string dir)
    {
        int removed = 0;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, TempPrefix + "*.tmp"))
            {
                TryDelete(f);
                if (!File.Exists(f)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take room; a folder that cannot be listed is the caller's concern.
        }
        return removed;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless; the failure that brought us here is what the caller hears.
        }
    }

    /// <summary>
    /// Flushes a folder's entries (the rename just made) to disk; true when done. Where the system
    /// has no such call (Windows keeps its folder entries journalled) it is a no-op that says false.
    /// </summary>
    public static bool SyncDirectory(string dir)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return false;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return false;
            int result = fsync(fd);
            close(fd);
            return result == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
