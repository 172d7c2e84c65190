namespace Framework.Assets;

/// <summary>What a download of remote assets reports: sizes and speed as display texts, and the fraction done.</summary>
public readonly struct DownloadProgress
{
    public readonly string DownloadedSize;
    public readonly string TotalSize;
    public readonly string DownloadSpeed;
    public readonly float Progress;

    public DownloadProgress(string downloadedSize, string totalSize, string downloadSpeed, float progress)
    {
        DownloadedSize = downloadedSize;
        TotalSize = totalSize;
        DownloadSpeed = downloadSpeed;
        Progress = progress;
    }
}
