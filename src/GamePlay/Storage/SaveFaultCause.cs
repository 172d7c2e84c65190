using Microsoft.Data.Sqlite;

namespace GamePlay.Storage;

/// <summary>
/// Which fault of the save file an exception of a write means, for every table the game writes, so that one cause is
/// said in one way whichever table met it. An exception of any other kind is a fault of the game and is not one.
/// </summary>
internal static class SaveFaultCause
{
    // SQLite's primary result codes (the low byte of an extended code).
    private const int SqlitePerm = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteAuth = 23;

    /// <summary>
    /// The fault of the save file at <paramref name="path"/> that <paramref name="ex"/> means, or null when it is none;
    /// with <paramref name="damageRefuses"/>, a file found not in the game's form refuses the write.
    /// </summary>
    public static SaveFault? Of(Exception ex, string path, bool damageRefuses = false)
    {
        ArgumentNullException.ThrowIfNull(ex);
        var sqlite = ex as SqliteException ?? ex.InnerException as SqliteException;
        var damage = damageRefuses && ex is InvalidDataException;
        if (sqlite == null && !damage && ex is not (IOException or UnauthorizedAccessException)) return null;
        if (!Directory.Exists(Path.GetDirectoryName(path))) return SaveFault.FolderGone;
        if (damage) return SaveFault.Refused;
        if (ex is UnauthorizedAccessException) return SaveFault.NoPermission;
        return (sqlite?.SqliteErrorCode & 0xFF) switch
        {
            SqliteFull => SaveFault.DiskFull,
            SqliteBusy or SqliteLocked => SaveFault.Locked,
            SqlitePerm or SqliteAuth or SqliteReadOnly or SqliteCantOpen => SaveFault.NoPermission,
            _ => SaveFault.Refused,
        };
    }
}
