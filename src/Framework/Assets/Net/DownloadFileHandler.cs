using Framework.Execution;

namespace Framework.Assets.Net;

/// <summary>
/// The sink of one transfer: streams each received chunk straight into the target's ".tmp" file and, once the
/// content is complete, has a worker move it over the target, so a target is never left half written.
/// Receive callbacks come from the HTTP client's thread; <see cref="WriteFinish"/> is read by the main thread.
/// </summary>
public class DownloadFileHandler : IDisposable
{
    private const int ReceiveBufferSize = 8192;

    private int _totalSize;
    private int _completedSize;
    private readonly FileInfo _fileInfo;
    private readonly FileInfo _tmpFileInfo;
    private FileStream? _fileStream;
    private volatile bool _writeFinish;
    private volatile Exception? _finishError;

    public DownloadFileHandler(FileInfo fileInfo)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        _totalSize = -1;
        ReceiveBuffer = new byte[ReceiveBufferSize];
        _fileInfo = fileInfo;
        _tmpFileInfo = new FileInfo(fileInfo.FullName + ".tmp");
        // A transfer never resumes: what an interrupted one left behind is started over.
        if (_tmpFileInfo.Exists) _tmpFileInfo.Delete();
        var dir = _tmpFileInfo.Directory;
        if (dir != null && !dir.Exists) dir.Create();
        // Readers may look at a partial file while it grows; only this sink writes to it.
        _fileStream = new FileStream(_tmpFileInfo.FullName, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    public DownloadFileHandler(string fileName) : this(new FileInfo(fileName))
    {
    }

    /// <summary>Set once the file has been moved into place, or once the transfer has been given up without touching the target.</summary>
    public bool WriteFinish => _writeFinish;

    /// <summary>Why the finished file could not be moved into place, if it could not.</summary>
    public Exception? FinishError => _finishError;

    /// <summary>The buffer the HTTP client fills before each <see cref="ReceiveData"/>.</summary>
    internal byte[] ReceiveBuffer { get; }

    public bool ReceiveData(byte[]? data, int dataLength)
    {
        if (data == null || data.Length == 0) return false;
        var stream = _fileStream ?? throw new InvalidOperationException($"The download into '{_tmpFileInfo.FullName}' is already closed.");
        stream.Write(data, 0, dataLength);
        stream.Flush();
        _completedSize += dataLength;
        return true;
    }

    public void ReceiveContentLengthHeader(ulong contentLength) => _totalSize = (int)contentLength;

    public float GetProgress() => _totalSize < 1 ? 0f : (float)_completedSize / _totalSize;

    /// <summary>Moves the content into place on a worker, so the main thread never waits for the file system.</summary>
    public void CompleteContent() => Executors.RunAsyncNoReturn(Finish);

    /// <summary>Nothing is kept in memory: the data is in the file.</summary>
    public byte[]? GetData() => null;

    /// <summary>Gives up a transfer whose response is not the file (an HTTP or network error): the target stays as it was.</summary>
    internal void Abandon()
    {
        try
        {
            CloseStream();
            if (File.Exists(_tmpFileInfo.FullName)) File.Delete(_tmpFileInfo.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _finishError = e;
        }
        finally
        {
            _writeFinish = true;
        }
    }

    public void Dispose()
    {
        CloseStream();
        GC.SuppressFinalize(this);
    }

    private void Finish()
    {
        try
        {
            CloseStream();
            if (File.Exists(_fileInfo.FullName)) File.Delete(_fileInfo.FullName);
            File.Move(_tmpFileInfo.FullName, _fileInfo.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _finishError = new IOException($"The download '{_tmpFileInfo.FullName}' could not be moved to '{_fileInfo.FullName}': {e.Message}", e);
        }
        finally
        {
            _writeFinish = true;
        }
    }

    private void CloseStream()
    {
        Interlocked.Exchange(ref _fileStream, null)?.Dispose();
    }
}
