using System.Net.Http.Headers;

namespace Framework.Assets.Net;

/// <summary>
/// One HTTP request over the shared client, polled by the main thread: a GET streaming into a
/// <see cref="DownloadFileHandler"/> or a HEAD for the headers. The transfer itself runs on the thread pool.
/// </summary>
internal sealed class HttpTransfer : IDisposable
{
    // One client for every transfer: it pools connections; its settings never change after creation.
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly HttpMethod _method;
    private readonly Uri _uri;
    private readonly DownloadFileHandler? _handler;
    private readonly CancellationTokenSource _cancel = new();
    private HttpResponseHeaders? _headers;
    private HttpContentHeaders? _contentHeaders;
    private long _downloadedBytes;
    private long _contentLength = -1;
    private volatile bool _isDone;

    private HttpTransfer(HttpMethod method, Uri uri, DownloadFileHandler? handler)
    {
        _method = method;
        _uri = uri;
        _handler = handler;
    }

    public static HttpTransfer Get(string url, DownloadFileHandler handler) => new(HttpMethod.Get, DownloadUrl.Parse(url), handler);

    public static HttpTransfer Head(string url) => new(HttpMethod.Head, DownloadUrl.Parse(url), null);

    public bool IsDone => _isDone;

    public bool IsNetworkError { get; private set; }

    public bool IsHttpError { get; private set; }

    public string Error { get; private set; } = "";

    public long DownloadedBytes => Interlocked.Read(ref _downloadedBytes);

    /// <summary>The fraction received: negative while the length is unknown, 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (_isDone) return 1f;
            var length = Interlocked.Read(ref _contentLength);
            return length < 0 ? -1f : length == 0 ? 0f : (float)DownloadedBytes / length;
        }
    }

    public void Send() => _ = Task.Run(RunAsync);

    /// <summary>A response header by name, looked up among the response's and its content's headers; null when absent or not done.</summary>
    public string? GetResponseHeader(string name)
    {
        if (!_isDone) return null;
        if (_headers != null && _headers.TryGetValues(name, out var values)) return string.Join(",", values);
        if (_contentHeaders != null && _contentHeaders.TryGetValues(name, out var contentValues)) return string.Join(",", contentValues);
        return null;
    }

    /// <summary>Stops a transfer still running; its temporary file stays where it is.</summary>
    public void Dispose()
    {
        if (!_cancel.IsCancellationRequested) _cancel.Cancel();
    }

    private async Task RunAsync()
    {
        var token = _cancel.Token;
        try
        {
            using var request = new HttpRequestMessage(_method, _uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            _headers = response.Headers;
            _contentHeaders = response.Content.Headers;
            if (!response.IsSuccessStatusCode)
            {
                IsHttpError = true;
                Error = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
                _handler?.Abandon();
                return;
            }
            if (_handler == null) return;
            var length = response.Content.Headers.ContentLength;
            if (length != null)
            {
                _handler.ReceiveContentLengthHeader((ulong)length.Value);
                Interlocked.Exchange(ref _contentLength, length.Value);
            }
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = _handler.ReceiveBuffer;
            int read;
            while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                _handler.ReceiveData(buffer, read);
                Interlocked.Add(ref _downloadedBytes, read);
            }
            _handler.CompleteContent();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            _handler?.Dispose();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            IsNetworkError = true;
            Error = e.Message;
            _handler?.Abandon();
        }
        finally
        {
            _isDone = true;
        }
    }
}
