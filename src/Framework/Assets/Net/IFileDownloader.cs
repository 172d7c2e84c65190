using Framework.Async;

namespace Framework.Assets.Net;

/// <summary>Downloads files over HTTP into local files, reporting bytes, file counts and speed.</summary>
public interface IFileDownloader
{
    /// <summary>Downloads <paramref name="path"/> into the file <paramref name="fileName"/>, failing after <paramref name="overtimeTime"/> seconds of game time.</summary>
    IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, string fileName, float overtimeTime = 50);

    IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, FileInfo fileInfo, float overtimeTime = 50);

    /// <summary>Downloads the files that are not present yet, several at a time; completes with <paramref name="infos"/>, their sizes filled in.</summary>
    IProgressResult<ProgressInfo, ResourceInfo[]> DownloadFileAsync(ResourceInfo[] infos);
}
