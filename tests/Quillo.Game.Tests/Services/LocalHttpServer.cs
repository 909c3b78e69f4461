/*
 * Serves canned HTTP answers to the code under test over real loopback sockets. The constructor
 * binds a port and starts a background accept loop, which hands each connection to its own task,
 * so requests can overlap. That task reads one request, records it, asks the handler for an
 * answer, writes it and closes the connection. One cancellation source, fired by the lifetime
 * timer or by Dispose, ends accepting, reading, delays and hanging answers alike. The request list
 * is guarded by a lock and the concurrency counters by interlocked operations, because tests read
 * them while connections are running.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillo.Game.Tests.Services;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for network tests: it answers each request from a handler, records what
/// it received, and stops by itself after a bounded number of requests or a bounded lifetime. One request per
/// connection ("Connection: close").
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Path is the request target exactly as sent, query string included, so a key in the Routes
    /// table has to match that whole text. Header names are looked up without regard to case.
    /// </summary>
    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }

    /// <summary>
    /// An answer; <see cref="Hang"/> keeps the connection open without answering until the server stops;
    /// <see cref="CutAfter"/> (when not negative) announces the whole body but closes the connection after that many
    /// bytes of it, as a dropped connection would; <see cref="Unannounced"/> sends no length, so the body ends where
    /// the connection closes.
    /// </summary>
    public sealed record Response(int Status, byte[] Body, string ContentType = "text/plain; charset=utf-8", int DelayMs = 0, bool Hang = false,
        int CutAfter = -1, bool Unannounced = false)
    {
        public static Response Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));
        public static Response Bytes(byte[] bytes) => new(200, bytes, "image/gif");
        public static Response NotFound() => Text("<html>no such page</html>", 404);
        public static readonly Response Hanging = new(200, Array.Empty<byte>(), Hang: true);
        public static Response Cut(byte[] bytes, int after) => new(200, bytes, "image/gif", CutAfter: after);
    }

    private readonly TcpListener _listener;
    private readonly Func<Request, Response> _handler;
    /// <summary>
    /// Carries both the lifetime limit and the stop requested by Dispose; the clock starts at
    /// construction, not at the first request.
    /// </summary>
    private readonly CancellationTokenSource _stop;
    private readonly List<Request> _requests = new();
    private readonly int _maxRequests;
    private readonly Task _loop;
    private int _active;
    private int _maxActive;

    public LocalHttpServer(Func<Request, Response> handler, int maxRequests = 20, int lifetimeSeconds = 20)
    {
        _handler = handler;
        _maxRequests = maxRequests;
        _stop = new CancellationTokenSource(TimeSpan.FromSeconds(lifetimeSeconds));
        // Port 0 lets the system choose a free port, which is known only after Start; that is why
        // Port is read afterwards and the loop starts last.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>A server that answers every path from a table (path → response) and 404 otherwise.</summary>
    public static LocalHttpServer Routes(Dictionary<string, Response> routes, int maxRequests = 20) =>
        new(r => routes.TryGetValue(r.Path, out var answer) ? answer : Response.NotFound(), maxRequests);

    public int Port { get; }
    public string BaseUrl => "http://127.0.0.1:" + Port;

    public string Url(string path) => BaseUrl + path;

    public IReadOnlyList<Request> Requests
    {
        get
        {
            // Returns a copy taken under the lock, so a caller can enumerate it while connections
            // keep adding requests.
            lock (_requests) return _requests.ToArray();
        }
    }

    public IReadOnlyList<string> Paths => Requests.Select(r => r.Path).ToArray();

    /// <summary>The most requests that were being answered at the same moment.</summary>
    public int MaxConcurrent => Volatile.Read(ref _maxActive);

    /// <summary>A loopback port nothing listens on.</summary>
    public static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        // The listener is released before its number is returned, so that a connection to it is
        // refused.
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        var served = 0;
        var connections = new List<Task>();
        try
        {
            while (served < _maxRequests && !_stop.IsCancellationRequested)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Counts accepted connections, including one that closes before sending a full
                // request.
                served++;
                connections.Add(Task.Run(() => Serve(client)));
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (SocketException)
        {
        }
        // The loop task finishes only when every connection has, which lets Dispose wait on this
        // one task.
        await Task.WhenAll(connections);
    }

    private async Task Serve(TcpClient client)
    {
        // Disposing the client closes the connection, which is what ends an unannounced body and
        // breaks off a cut one.
        using var _ = client;
        var token = _stop.Token;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream, token);
            if (request == null) return;
            // Recorded before the handler runs, so a test can see a request whose answer is
            // delayed or hanging.
            lock (_requests) _requests.Add(request);
            var active = Interlocked.Increment(ref _active);
            InterlockedMax(ref _maxActive, active);
            try
            {
                var response = _handler(request);
                // Ends only by cancellation, whose exception skips the writing below; until then
                // the request counts as active.
                if (response.Hang) await Task.Delay(Timeout.Infinite, token);
                if (response.DelayMs > 0) await Task.Delay(response.DelayMs, token);
                var length = response.Unannounced ? "" : $"Content-Length: {response.Body.Length}\r\n";
                var head = $"HTTP/1.1 {response.Status} {Reason(response.Status)}\r\nContent-Type: {response.ContentType}\r\n" +
                           $"{length}Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
                // With a 100-byte body and CutAfter 40, the header announces 100 but 40 bytes go
                // out; a CutAfter beyond the body sends all of it.
                var sent = response.CutAfter >= 0 ? response.Body.AsMemory(0, Math.Min(response.CutAfter, response.Body.Length)) : response.Body;
                await stream.WriteAsync(sent, token);
                await stream.FlushAsync(token);
            }
            finally
            {
                Interlocked.Decrement(ref _active);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException)
        {
        }
    }

    private static async Task<Request?> ReadRequest(NetworkStream stream, CancellationToken token)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headEnd;
        while ((headEnd = IndexOfHeadEnd(buffer)) < 0)
        {
            var n = await stream.ReadAsync(chunk, token);
            // The client closed before finishing its headers, so there is no request to record or
            // answer.
            if (n == 0) return null;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        var lines = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : 0;
        // A read may already have fetched part of the body, so it starts with whatever follows the
        // four-byte blank-line marker.
        var body = new List<byte>(buffer.Skip(headEnd + 4));
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(chunk, token);
            if (n == 0) break;
            body.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        return new Request(first[0], first.Length > 1 ? first[1] : "", headers, body.ToArray());
    }

    /// <summary>
    /// Gives the index where the first CR LF CR LF starts, or -1. For "GET / HTTP/1.1" followed by
    /// the marker it is 14, and the body starts at 18. Searching the whole buffer each time finds a
    /// marker split across two reads.
    /// </summary>
    private static int IndexOfHeadEnd(List<byte> b)
    {
        for (var i = 0; i + 3 < b.Count; i++)
        {
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        }
        return -1;
    }

    /// <summary>
    /// Raises target to value without a lock. With value 3 and target 2 the exchange succeeds; if
    /// another thread stored 4 first, it fails, the loop rereads 4 and stops, so the maximum never
    /// drops.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while (value > (seen = Volatile.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        // Cancelling first wakes pending accepts, reads and hanging answers, so the wait can end
        // quickly. The source is disposed last because connection tasks still use its token.
        _stop.Cancel();
        _listener.Dispose();
        _loop.Wait(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
