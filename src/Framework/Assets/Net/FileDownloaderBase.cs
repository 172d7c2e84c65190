using Framework.Async;

namespace Framework.Assets.Net;

/// <summary>The downloader's bound on parallel transfers and the handling of file names common to every implementation.</summary>
public abstract class FileDownloaderBase : IFileDownloader
{
    /// <summary>The prefix of platform paths given as file addresses; a target name carrying it is a local path.</summary>
    public const string PathPrefix = "file:///";

    private int _maxTaskCount;

    protected FileDownloaderBase(int? maxTaskCount = null)
    {
        MaxTaskCount = maxTaskCount ?? 0;
    }

    /// <summary>Transfers a batch runs at once; 0 or less means twice the processor cores, and never fewer than 1.</summary>
    public virtual int MaxTaskCount
    {
        get => _maxTaskCount;
        set => _maxTaskCount = Math.Max(value <= 0 ? 2 * Environment.ProcessorCount : value, 1);
    }

    /// <summary>
    /// When set, every target must lie inside this folder and relative file names are taken inside it; targets
    /// named with a ".." step are refused either way.
    /// </summary>
    public string? DownloadFolder { get; set; }

    public virtual IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, string fileName, float overtimeTime = 50)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName.StartsWith(PathPrefix, StringComparison.Ordinal)) fileName = fileName.Replace(PathPrefix, "", StringComparison.Ordinal);
        try
        {
            // Before the name becomes a FileInfo, which would throw at the call for some of the names refused.
            DownloadUrl.CheckName(fileName);
        }
        catch (ArgumentException e)
        {
            var refused = new ProgressResult<ProgressInfo, FileInfo>();
            refused.SetException(e);
            return refused;
        }
        if (DownloadFolder != null && !Path.IsPathRooted(fileName)) fileName = Path.Combine(DownloadFolder, fileName);
        return DownloadFileAsync(path, new FileInfo(fileName), overtimeTime);
    }

    public abstract IProgressResult<ProgressInfo, FileInfo> DownloadFileAsync(string path, FileInfo fileInfo, float overtimeTime = 50);

    public abstract IProgressResult<ProgressInfo, ResourceInfo[]> DownloadFileAsync(ResourceInfo[] infos, float overtimeTime = 50);
}
