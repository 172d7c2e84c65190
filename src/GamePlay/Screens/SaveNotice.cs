using GamePlay.Storage;

namespace GamePlay.Screens;

/// <summary>The player's line for a save that could not be written, one per cause; empty when everything is saved.</summary>
public static class SaveNotice
{
    public const string DiskFull = "未能保存：磁盘已满";
    public const string NoPermission = "未能保存：没有写入权限";
    public const string FolderGone = "未能保存：存档文件夹不见了";
    public const string Locked = "未能保存：存档文件被其他程序占用";
    public const string Refused = "未能保存：存档文件拒绝写入";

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
