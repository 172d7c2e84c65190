using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Framework.Tests.Assets;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 serving fixed routes, one connection per request. It answers a bounded
/// number of requests, each within a few seconds, and records what it was asked.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    private static readonly byte[] Missing = Encoding.ASCII.GetBytes("missing");

    private readonly int _maxRequests;
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Route> _routes = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LocalHttpServer(int maxRequests = 200)
    {
        _maxRequests = maxRequests;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>How a response body ends early.</summary>
    public enum Cut
    {
        /// <summary>The whole body is sent.</summary>
        None,

        /// <summary>Chunked encoding: the first half is sent as one chunk, then the connection closes without the last chunk.</summary>
        ChunkedWithoutEnd,

        /// <summary>No length and no chunks: the first half is sent, then the connection is reset.</summary>
        Reset,
    }

    public int Port { get; }

    /// <summary>"GET /a", "HEAD /b", in the order the requests arrived.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Serves <paramref name="body"/> at <paramref name="path"/>; without <paramref name="announceLength"/> no
    /// Content-Length is sent. <paramref name="gate"/> holds the body back after its first half until it is set.
    /// A HEAD is answered with <paramref name="headStatus"/> and the 7-byte length of an error page when that is given.
    /// </summary>
    public void Serve(string path, byte[] body, int status = 200, bool announceLength = true, ManualResetEventSlim? gate = null, int? headStatus = null)
        => _routes[path] = new Route(status, body, announceLength, gate, null, Cut.None, headStatus);

    /// <summary>
    /// Serves <paramref name="body"/> at <paramref name="path"/> (to HEAD too) with <paramref name="lengthHeaders"/>,
    /// whole header lines, in place of the one Content-Length the server would send.
    /// </summary>
    public void ServeWithLengths(string path, byte[] body, params string[] lengthHeaders)
        => _routes[path] = new Route(200, body, false, null, null, Cut.None, null, lengthHeaders);

    /// <summary>Answers <paramref name="path"/> with a 302 pointing at <paramref name="location"/>.</summary>
    public void Redirect(string path, string location)
        => _routes[path] = new Route(302, [], true, null, location, Cut.None, null);

    /// <summary>Serves the first half of <paramref name="body"/> at <paramref name="path"/>, announcing no length, and ends as <paramref name="cut"/> says.</summary>
    public void ServeCut(string path, byte[] body, Cut cut)
        => _routes[path] = new Route(200, body, false, null, null, cut, null);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var route in _routes.Values) route.Gate?.Set();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task AcceptLoop()
    {
        var handlers = new List<Task>();
        try
        {
            for (var i = 0; i < _maxRequests && !_stop.IsCancellationRequested; i++)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                handlers.Add(Task.Run(() => Handle(client)));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // Stopped.
        }
        await Task.WhenAll(handlers).WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
    }

    private async Task Handle(TcpClient client)
    {
        using var _ = client;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(TimeSpan.FromSeconds(5));
        try
        {
            var stream = client.GetStream();
            var head = await ReadHead(stream, timeout.Token);
            var parts = head.Split("\r\n")[0].Split(' ');
            var method = parts[0];
            var path = parts.Length > 1 ? parts[1] : "/";
            Requests.Enqueue(method + " " + path);
            var route = _routes.TryGetValue(path, out var r) ? r : new Route(404, Missing, true, null, null, Cut.None, null);
            if (method == "HEAD" && route.HeadStatus is { } headStatus) route = new Route(headStatus, Missing, true, null, null, Cut.None, null);
            var headers = new StringBuilder($"HTTP/1.1 {route.Status} {Reason(route.Status)}\r\nConnection: close\r\n");
            if (route.Location != null) headers.Append($"Location: {route.Location}\r\n");
            if (route.Cut == Cut.ChunkedWithoutEnd) headers.Append("Transfer-Encoding: chunked\r\n");
            else if (route.AnnounceLength) headers.Append($"Content-Length: {route.Body.Length}\r\n");
            foreach (var line in route.LengthHeaders ?? []) headers.Append(line).Append("\r\n");
            headers.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(headers.ToString()), timeout.Token);
            if (method == "HEAD") return;
            var half = route.Body.Length / 2;
            switch (route.Cut)
            {
                case Cut.ChunkedWithoutEnd:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"{half:x}\r\n"), timeout.Token);
                    await stream.WriteAsync(route.Body.AsMemory(0, half), timeout.Token);
                    await stream.WriteAsync("\r\n"u8.ToArray(), timeout.Token);
                    return;
                case Cut.Reset:
                    await stream.WriteAsync(route.Body.AsMemory(0, half), timeout.Token);
                    await stream.FlushAsync(timeout.Token);
                    // Closing the socket itself with a zero linger time resets the connection; disposing the
                    // client would end the stream in order first.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Client.Close();
                    return;
            }
            await stream.WriteAsync(route.Body.AsMemory(0, half), timeout.Token);
            await stream.FlushAsync(timeout.Token);
            route.Gate?.Wait(timeout.Token);
            await stream.WriteAsync(route.Body.AsMemory(half), timeout.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The client went away or the test is over.
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        500 => "Internal Server Error",
        _ => "Not Found",
    };

    private static async Task<string> ReadHead(NetworkStream stream, CancellationToken token)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 16384)
        {
            if (await stream.ReadAsync(one, token) == 0) break;
            bytes.Add(one[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    private sealed record Route(int Status, byte[] Body, bool AnnounceLength, ManualResetEventSlim? Gate, string? Location, Cut Cut, int? HeadStatus, string[]? LengthHeaders = null);
}
