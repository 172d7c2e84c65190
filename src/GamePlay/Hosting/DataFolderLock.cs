namespace GamePlay.Hosting;

/// <summary>
/// Keeps a second copy of the game off a data folder that a running copy uses, so two copies never share one save
/// file. The running copy holds a lock file in the folder open without sharing for its whole run. The system keeps
/// the lock with the open file (on Linux and macOS .NET takes an exclusive flock on it, on Windows the file's sharing
/// mode refuses every other open) and drops it when the file closes or the process ends in any way, so a copy that
/// was killed never keeps the next one out. The file itself stays in the folder: only its lock says that a copy runs.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";

    // What the system answers an open of a file another process holds locked: EWOULDBLOCK from flock on Linux and
    // macOS, a sharing or lock violation on Windows.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, making the folder when it is missing; null, with the one line that
    /// says why, when another copy holds it or the folder cannot hold the lock file. A refused start changes nothing
    /// in the folder.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? refusal)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var file = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            refusal = null;
            return new DataFolderLock(file);
        }
        catch (IOException ex) when (HeldByAnother(ex))
        {
            refusal = Texts.Format("console.alreadyRunning", folder);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            refusal = $"The data folder {folder} cannot be written: {ex.Message}";
            return null;
        }
    }

    private static bool HeldByAnother(IOException ex)
        => ex.GetType() == typeof(IOException) && (OperatingSystem.IsWindows()
            ? ex.HResult is WindowsSharingViolation or WindowsLockViolation
            : ex.HResult == (OperatingSystem.IsMacOS() ? MacWouldBlock : LinuxWouldBlock));

    /// <summary>Lets the next copy in: the run that held the folder is over.</summary>
    public void Dispose() => _file.Dispose();
}
