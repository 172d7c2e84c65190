using Framework.Async;

namespace Framework.Assets.Net;

/// <summary>Downloads files over HTTP into local files, reporting bytes, file counts and speed.</summary>
public interface IFileDownloader
{
    /// <summary>
    /// Downloads <paramref name="path"/> into the file <paramref name="fileName"/>, failing after
    /// <paramref name="overtimeTime"/> seconds of game time. A name the file system cannot take fails the result with
    /// a message naming it.
    /// </summary>
    IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, string fileName, float overtimeTime = 50);

    IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, FileInfo fileInfo, float overtimeTime = 50);

    /// <summary>
    /// Downloads the files that are not present yet, several at a time; completes with <paramref name="infos"/>, their
    /// sizes filled in, or fails once the whole batch has taken <paramref name="overtimeTime"/> seconds of game time
    /// (the single download's limit unless given), leaving no temporary file.
    /// </summary>
    IProgressResult<ProgressInfo, ResourceInfo[]> DownloadFileAsync(ResourceInfo[] infos, float overtimeTime = 50);
}
