namespace GamePlay.Storage;

/// <summary>Why a save could not be written to the save file; the records it held stay in memory until a later save writes them.</summary>
public enum SaveFault
{
    /// <summary>The disk (or the user's quota) has no room for the file to grow or for its journal.</summary>
    DiskFull,

    /// <summary>The folder or the file may not be written by this user.</summary>
    NoPermission,

    /// <summary>The data folder no longer exists.</summary>
    FolderGone,

    /// <summary>Another program kept the file locked for longer than the game waits.</summary>
    Locked,

    /// <summary>The file takes no writes for another reason: a trigger or constraint added to it, or damage found while writing.</summary>
    Refused,
}
