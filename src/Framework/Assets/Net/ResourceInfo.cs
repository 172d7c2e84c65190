namespace Framework.Assets.Net;

/// <summary>One file of a batch download: where it comes from, where it goes, and its size (−1 while unknown).</summary>
public class ResourceInfo
{
    public string Path;
    public FileInfo FileInfo;
    public long FileSize;

    public ResourceInfo(string path, FileInfo fileInfo, long fileSize = -1)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(fileInfo);
        Path = path;
        FileInfo = fileInfo;
        FileSize = fileSize;
    }

    public ResourceInfo(string path, string filePath, long fileSize = -1) : this(path, new FileInfo(filePath), fileSize)
    {
    }
}
