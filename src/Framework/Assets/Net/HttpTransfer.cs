using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Framework.Assets.Net;

/// <summary>
/// One HTTP request over the shared client, polled by the main thread: a GET streaming into a
/// <see cref="DownloadFileHandler"/> or a HEAD for the headers. The transfer itself runs on the thread pool; every
/// way it ends sets <see cref="IsDone"/>, and every way but success leaves the sink abandoned.
/// </summary>
internal sealed class HttpTransfer : IDisposable
{
    private const int MaxRedirects = 10;

    // One client for every transfer: it pools connections; its settings never change after creation. Redirects are
    // followed here rather than by the client, so that each hop's address passes the same check as the first one.
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    private readonly HttpMethod _method;
    private readonly Uri _uri;
    private readonly DownloadFileHandler? _handler;
    private readonly CancellationTokenSource _cancel = new();
    private long _downloadedBytes;
    private long _contentLength = -1;
    private volatile bool _isDone;

    private HttpTransfer(HttpMethod method, Uri uri, DownloadFileHandler? handler)
    {
        _method = method;
        _uri = uri;
        _handler = handler;
    }

    public static HttpTransfer Get(Uri uri, DownloadFileHandler handler) => new(HttpMethod.Get, uri, handler);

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

    /// <summary>The length the answer announced, once done; null when it announced none.</summary>
    public long? ContentLength => _isDone && Interlocked.Read(ref _contentLength) is >= 0 and var length ? length : null;

    /// <summary>Stops a transfer still running; its sink is abandoned, so its temporary file goes.</summary>
    public void Dispose()
    {
        if (!_cancel.IsCancellationRequested) _cancel.Cancel();
    }

    private async Task RunAsync()
    {
        var token = _cancel.Token;
        var completed = false;
        try
        {
            using var response = await SendFollowingRedirects(token).ConfigureAwait(false);
            if (response == null) return;
            if (!response.IsSuccessStatusCode)
            {
                Fail(http: true, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            if (!TryReadLength(response.Content.Headers, out var length, out var refusal))
            {
                Fail(http: true, refusal);
                return;
            }
            if (length != null) Interlocked.Exchange(ref _contentLength, length.Value);
            if (_handler == null)
            {
                completed = true;
                return;
            }
            if (length != null) _handler.ReceiveContentLengthHeader((ulong)length.Value);
            // The client itself fails the read when a body ends before its announced length or before the last
            // chunk of a chunked body, and when the connection breaks. A body that has neither a length nor chunks
            // ends where the server closes the connection: an orderly close in the middle of it cannot be told
            // from the end, so such a body is taken as complete.
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var buffer = _handler.ReceiveBuffer;
            int read;
            while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                // A sink that refuses data was abandoned by the downloader: nothing more is wanted.
                if (!_handler.ReceiveData(buffer, read)) return;
                Interlocked.Add(ref _downloadedBytes, read);
            }
            completed = true;
            _handler.CompleteContent();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Stopped by Dispose: the downloader has already given this transfer up and reports why itself.
        }
        catch (Exception e)
        {
            // Whatever the client or the file system throws ends this transfer as a network error: the transfer
            // runs unobserved on the thread pool, and the main thread learns only what is recorded here.
            Fail(http: false, e.Message);
        }
        finally
        {
            if (!completed) _handler?.Abandon();
            _isDone = true;
        }
    }

    /// <summary>The final response, or null when a redirect was refused (the refusal is recorded as an HTTP error).</summary>
    private async Task<HttpResponseMessage?> SendFollowingRedirects(CancellationToken token)
    {
        var uri = _uri;
        for (var hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(_method, uri);
            var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location) return response;
            response.Dispose();
            var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
            {
                Fail(http: true, $"The download from '{_uri}' was redirected to '{next}', which is refused: the '{next.Scheme}' scheme is not http or https.");
                return null;
            }
            if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
            {
                Fail(http: true, $"The download from '{_uri}' was redirected from https to '{next}', which is refused: the content would travel unprotected.");
                return null;
            }
            if (hop == MaxRedirects)
            {
                Fail(http: true, $"The download from '{_uri}' was redirected more than {MaxRedirects} times.");
                return null;
            }
            uri = next;
        }
    }

    /// <summary>
    /// The one length the answer announces. The client keeps what it cannot read as one whole number (a negative one,
    /// two that differ) apart and reads such a body as one of no length, to wherever the server stops: the answer
    /// contradicts itself, so the download fails instead.
    /// </summary>
    private bool TryReadLength(HttpContentHeaders headers, out long? length, out string refusal)
    {
        length = null;
        refusal = "";
        if (!headers.NonValidated.TryGetValues("Content-Length", out var values)) return true;
        foreach (var value in values)
        {
            foreach (var part in value.Split(','))
            {
                if (!long.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var one) || (length != null && length != one))
                {
                    refusal = $"The download from '{_uri}' is refused: its answer announces the Content-Length '{string.Join(", ", values)}', which is not one length of zero or more bytes.";
                    length = null;
                    return false;
                }
                length = one;
            }
        }
        return true;
    }

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MultipleChoices or HttpStatusCode.MovedPermanently
        or HttpStatusCode.Found or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private void Fail(bool http, string error)
    {
        if (http) IsHttpError = true;
        else IsNetworkError = true;
        Error = error;
    }
}
