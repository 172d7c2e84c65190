using GamePlay.Storage;

namespace GamePlay.Screens;

/// <summary>The player's line for a save that could not be written, one per cause; empty when everything is saved.</summary>
public static class SaveNotice
{
    public static string DiskFull => Texts.Get("save.diskFull");
    public static string NoPermission => Texts.Get("save.noPermission");
    public static string FolderGone => Texts.Get("save.folderGone");
    public static string Locked => Texts.Get("save.locked");
    public static string Refused => Texts.Get("save.refused");

    public static string Text(SaveFault? fault) => fault switch
    {
        null => "",
        SaveFault.DiskFull => DiskFull,
        SaveFault.NoPermission => NoPermission,
        SaveFault.FolderGone => FolderGone,
        SaveFault.Locked => Locked,
        _ => Refused,
    };
}
