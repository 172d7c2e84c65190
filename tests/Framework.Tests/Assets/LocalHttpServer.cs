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
    private const int MaxRequests = 200;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Route> _routes = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LocalHttpServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>"GET /a", "HEAD /b", in the order the requests arrived.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// Serves <paramref name="body"/> at <paramref name="path"/>; without <paramref name="announceLength"/> no
    /// Content-Length is sent. <paramref name="gate"/> holds the body back after its first half until it is set.
    /// </summary>
    public void Serve(string path, byte[] body, int status = 200, bool announceLength = true, ManualResetEventSlim? gate = null)
        => _routes[path] = new Route(status, body, announceLength, gate);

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
            for (var i = 0; i < MaxRequests && !_stop.IsCancellationRequested; i++)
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
            var route = _routes.TryGetValue(path, out var r) ? r : new Route(404, Encoding.ASCII.GetBytes("missing"), true, null);
            var headers = new StringBuilder($"HTTP/1.1 {route.Status} {(route.Status == 200 ? "OK" : "Not Found")}\r\nConnection: close\r\n");
            if (route.AnnounceLength) headers.Append($"Content-Length: {route.Body.Length}\r\n");
            headers.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(headers.ToString()), timeout.Token);
            if (method == "HEAD") return;
            var half = route.Body.Length / 2;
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

    private sealed record Route(int Status, byte[] Body, bool AnnounceLength, ManualResetEventSlim? Gate);
}
