using System.Diagnostics.CodeAnalysis;
using Framework.Execution;

namespace Framework.Assets.Net;

/// <summary>
/// The sink of one transfer: streams each received chunk straight into the target's ".tmp" file and, once the
/// content is complete, has a worker move it over the target, so a target is never left half written. It ends
/// exactly once, either finished (the file moved into place) or abandoned (the temporary file removed, the target
/// untouched); nothing touches the disk after that. Receive callbacks come from the HTTP client's thread, the
/// finishing step from a worker and abandoning from whichever thread gives the download up, so every change to the
/// disk is made under one lock; <see cref="WriteFinish"/> is read by the main thread.
/// </summary>
public class DownloadFileHandler : IDisposable
{
    private const int ReceiveBufferSize = 8192;

    private readonly object _lock = new();
    private int _totalSize;
    private int _completedSize;
    private readonly FileInfo _fileInfo;
    private readonly FileInfo _tmpFileInfo;
    private readonly string? _claim;
    private FileStream? _fileStream;
    private bool _ended;
    private volatile bool _writeFinish;
    private volatile Exception? _finishError;

    public DownloadFileHandler(FileInfo fileInfo) : this(fileInfo, null)
    {
    }

    public DownloadFileHandler(string fileName) : this(new FileInfo(fileName))
    {
    }

    /// <summary>A sink that gives the claim <paramref name="claim"/> on its target back once it has ended.</summary>
    internal DownloadFileHandler(FileInfo fileInfo, string? claim)
    {
        ArgumentNullException.ThrowIfNull(fileInfo);
        _totalSize = -1;
        ReceiveBuffer = new byte[ReceiveBufferSize];
        _fileInfo = fileInfo;
        _tmpFileInfo = new FileInfo(fileInfo.FullName + ".tmp");
        _claim = claim;
        try
        {
            var dir = _tmpFileInfo.Directory;
            if (dir != null && !dir.Exists) dir.Create();
            // A transfer never resumes: what an interrupted one left behind is started over. Deleting removes a
            // link itself, dangling or not, and CreateNew refuses anything found in its place, so the data is
            // never written through a link planted under the temporary name. Readers may look at the partial file
            // while it grows; only this sink writes to it.
            File.Delete(_tmpFileInfo.FullName);
            _fileStream = new FileStream(_tmpFileInfo.FullName, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        }
        catch
        {
            if (_claim != null) DownloadTargets.Release(_claim);
            throw;
        }
    }

    /// <summary>Set once the file has been moved into place, or once the transfer has been given up without touching the target.</summary>
    public bool WriteFinish => _writeFinish;

    /// <summary>Why the finished file could not be moved into place, or its temporary file not removed, if so.</summary>
    public Exception? FinishError => _finishError;

    /// <summary>The buffer the HTTP client fills before each <see cref="ReceiveData"/>.</summary>
    internal byte[] ReceiveBuffer { get; }

    /// <summary>Writes a chunk; false when there is none, or when the sink is closed and wants no more.</summary>
    public bool ReceiveData(byte[]? data, int dataLength)
    {
        if (data == null || data.Length == 0) return false;
        lock (_lock)
        {
            if (_fileStream is not { } stream) return false;
            stream.Write(data, 0, dataLength);
            stream.Flush();
            _completedSize += dataLength;
            return true;
        }
    }

    public void ReceiveContentLengthHeader(ulong contentLength) => _totalSize = (int)contentLength;

    public float GetProgress() => _totalSize < 1 ? 0f : (float)_completedSize / _totalSize;

    /// <summary>Moves the content into place on a worker, so the main thread never waits for the file system.</summary>
    public void CompleteContent() => Executors.RunAsyncNoReturn(Finish);

    /// <summary>Nothing is kept in memory: the data is in the file.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The download handlers answer GetData through the handler; this one keeps nothing in memory.")]
    public byte[]? GetData() => null;

    /// <summary>
    /// Gives the transfer up (an HTTP or network error, a time-out, a cancellation): the temporary file is removed
    /// and the target stays as it was. Does nothing once the sink has ended.
    /// </summary>
    internal void Abandon()
    {
        lock (_lock)
        {
            if (_ended) return;
            _ended = true;
            try
            {
                CloseStream();
                File.Delete(_tmpFileInfo.FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _finishError = e;
            }
            finally
            {
                End();
            }
        }
    }

    public void Dispose()
    {
        lock (_lock) CloseStream();
        GC.SuppressFinalize(this);
    }

    private void Finish()
    {
        lock (_lock)
        {
            if (_ended) return;
            _ended = true;
            try
            {
                CloseStream();
                // Renaming over the target replaces it in one step: there is no moment without a target file.
                File.Move(_tmpFileInfo.FullName, _fileInfo.FullName, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _finishError = new IOException($"The download '{_tmpFileInfo.FullName}' could not be moved to '{_fileInfo.FullName}': {e.Message}", e);
                DeleteTemporaryFile();
            }
            finally
            {
                End();
            }
        }
    }

    private void DeleteTemporaryFile()
    {
        try
        {
            File.Delete(_tmpFileInfo.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The move's own error is the one reported; this file is started over by the next download of the target.
        }
    }

    private void End()
    {
        if (_claim != null) DownloadTargets.Release(_claim);
        _writeFinish = true;
    }

    private void CloseStream()
    {
        _fileStream?.Dispose();
        _fileStream = null;
    }
}
