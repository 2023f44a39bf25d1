namespace Wisp.Engine.Storage;

/// <summary>
/// One game per data folder: a lock file held open, exclusively, for the whole run. The system
/// releases the lock when the holder ends, however it ends, so a crashed game never locks the
/// folder for good.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "wisp.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>What became of an attempt to take the lock.</summary>
    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Acquired,

        /// <summary>Another process holds it: leave the folder alone.</summary>
        InUse,

        /// <summary>The lock file cannot be made (a read-only folder): the run goes on without it.</summary>
        Unavailable,
    }

    /// <summary>Takes the folder's lock; <paramref name="held"/> is set when it is taken, <paramref name="reason"/> says why not.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string reason)
    {
        held = null;
        reason = "";
        var path = System.IO.Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive lock on the open file that a second open refuses.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            reason = $"the data folder '{folder}' is in use by another Wisp ({e.Message})";
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"the lock file '{path}' cannot be made ({e.Message})";
            return Outcome.Unavailable;
        }
        try
        {
            // Who holds it, for a person looking at the folder.
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what matters, not the note in it.
        }
        held = new DataFolderLock(stream);
        return Outcome.Acquired;
    }

    // The system's word for "locked by another": EWOULDBLOCK on Linux (11) and macOS (35), a
    // sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e)
    {
        int code = e.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33;
        return code == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>Releases the folder.</summary>
    public void Dispose() => _stream.Dispose();
}
