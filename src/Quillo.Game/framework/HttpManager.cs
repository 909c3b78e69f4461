using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Quillo.Engine.Core;

namespace Quillo.Framework;

/// <summary>
/// Fire-and-forget HTTP: GET a text, POST a form and get text back, GET raw bytes. Each call returns at once;
/// the platform client works in the background and the manager, once per frame on the main thread, hands every
/// finished request to the callback that started it — never from a thread-pool thread, never synchronously from
/// the call itself. Every failure (no connection, an HTTP error status, a time-out, an address that is not
/// absolute http or https) reaches the caller as success = false: text requests carry the error description,
/// bytes requests an empty array. Nothing is retried or cached, and failures are the callers' to log — except an
/// answer too large to take (<see cref="MaxTextBytes"/>, <see cref="MaxBytes"/>), which is dropped with a warning
/// here, since a caller cannot tell it from any other failure.
/// <para>
/// Requests are independent: several may be in flight and each answer goes to its own caller, in the order the
/// requests finish (requests finishing in the same frame are answered in the order they were started).
/// The manager survives scene loads, so a scene change does not cut a request off; tearing the runtime down
/// cancels what is in flight and drops the answers.
/// </para>
/// </summary>
public sealed class HttpManager : ManagerSingleton<HttpManager>
{
    public const string FormContentType = "application/x-www-form-urlencoded";

    /// <summary>The largest text answer taken (64 KiB); a longer one fails and nothing of it is kept.</summary>
    public const int MaxTextBytes = 64 * 1024;

    /// <summary>The largest bytes answer taken (2 MiB); a longer one fails and nothing of it is kept.</summary>
    public const int MaxBytes = 2 * 1024 * 1024;

    /// <summary>The longest a request may take from start to the end of its body before it fails as timed out.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    private readonly List<HttpRequest> _pending = new();
    private readonly List<HttpRequest> _finished = new();
    private HttpClient? _client;

    /// <summary>Time-out of requests started from now on.</summary>
    public TimeSpan RequestTimeout { get; set; } = DefaultTimeout;

    /// <summary>Requests started and not yet answered.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>GETs <paramref name="url"/>; answers (true, the body as text) or (false, the error description).</summary>
    public void DoGet(string url, Action<bool, string>? action) =>
        Start(new HttpRequest(url, action, null), HttpMethod.Get, null);

    /// <summary>
    /// POSTs the fields of <paramref name="localPs"/>, in the map's order, as a form with the content type
    /// "application/x-www-form-urlencoded" (an empty map sends an empty form); answers as <see cref="DoGet"/>.
    /// </summary>
    public void DoPost(string url, Dictionary<string, string>? localPs, Action<bool, string>? action)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (localPs != null) fields.AddRange(localPs);
        var form = new FormUrlEncodedContent(fields);
        form.Headers.ContentType = new MediaTypeHeaderValue(FormContentType);
        Start(new HttpRequest(url, action, null), HttpMethod.Post, form);
    }

    /// <summary>GETs <paramref name="url"/>; answers (true, the body bytes) or (false, an empty array).</summary>
    public void DoGetBytes(string url, Action<bool, byte[]>? action) =>
        Start(new HttpRequest(url, null, action ?? IgnoreBytes), HttpMethod.Get, null);

    private static void IgnoreBytes(bool success, byte[] bytes)
    {
    }

    private void Start(HttpRequest request, HttpMethod method, HttpContent? content)
    {
        _pending.Add(request);
        if (!TryParseWebAddress(request.Url, out var uri))
        {
            content?.Dispose();
            request.Fail("unsupported address (only absolute http and https addresses are fetched): " + request.Url);
            return;
        }
        request.Cancellation.CancelAfter(RequestTimeout);
        request.Work = Send(Client(), request, method, uri, content, RequestTimeout);
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryParseWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    // Runs on the thread pool after the first await; it only fills in the request's outcome.
    private static async Task Send(HttpClient client, HttpRequest request, HttpMethod method, Uri uri, HttpContent? content, TimeSpan timeout)
    {
        var token = request.Cancellation.Token;
        try
        {
            using var message = new HttpRequestMessage(method, uri) { Content = content };
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.Fail(string.Format(CultureInfo.InvariantCulture, "HTTP/{0} {1} {2}",
                    response.Version, (int)response.StatusCode, response.ReasonPhrase));
                return;
            }
            var limit = request.WantsBytes ? MaxBytes : MaxTextBytes;
            var body = await ReadLimited(response.Content, limit, token).ConfigureAwait(false);
            if (body == null)
            {
                request.Oversize = true;
                request.Fail(string.Format(CultureInfo.InvariantCulture, "the answer passes the limit of {0} bytes: {1}", limit, uri));
                return;
            }
            if (request.WantsBytes) request.Bytes = body;
            else request.Text = Decode(body, response.Content.Headers.ContentType?.CharSet);
            request.Success = true;
        }
        catch (OperationCanceledException)
        {
            request.Fail(string.Format(CultureInfo.InvariantCulture, "request timed out after {0:0.###} s: {1}",
                timeout.TotalSeconds, uri));
        }
        catch (Exception ex)
        {
            request.Fail(Describe(ex));
        }
    }

    // The body, or null as soon as it is known to pass the limit: by its announced length, else while it streams in,
    // so an endless or oversized answer is never held whole.
    private static async Task<byte[]?> ReadLimited(HttpContent content, int limit, CancellationToken token)
    {
        if (content.Headers.ContentLength > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > limit) return null;
            await body.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
        }
        return body.ToArray();
    }

    // The answer's charset when it names a known one, else UTF-8; a byte-order mark is not part of the text.
    private static string Decode(byte[] body, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
            }
        }
        var preamble = encoding.Preamble;
        var skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, skip, body.Length - skip);
    }

    private static string Describe(Exception ex)
    {
        var text = ex.Message;
        for (var inner = ex.InnerException; inner != null; inner = inner.InnerException)
        {
            if (!string.IsNullOrEmpty(inner.Message) && !text.Contains(inner.Message, StringComparison.Ordinal)) text += " (" + inner.Message + ")";
        }
        return text;
    }

    private HttpClient Client() =>
        _client ??= new HttpClient() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Answers every request that finished since the last frame.</summary>
    protected override void Update()
    {
        if (_pending.Count == 0) return;
        // Taken off the pending list before any callback runs, so a callback may start the next request.
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var request = _pending[i];
            if (request.Work.IsCompleted) _finished.Add(request);
            else _pending[kept++] = request;
        }
        if (_finished.Count == 0) return;
        _pending.RemoveRange(kept, _pending.Count - kept);
        for (var i = 0; i < _finished.Count; i++) Answer(_finished[i]);
        _finished.Clear();
    }

    private static void Answer(HttpRequest request)
    {
        request.Cancellation.Dispose();
        if (request.Oversize) Log.Warning("HttpManager: " + request.Text + "; nothing of it is kept");
        try
        {
            if (request.BytesAction != null) request.BytesAction(request.Success, request.Success ? request.Bytes : Array.Empty<byte>());
            else request.TextAction?.Invoke(request.Success, request.Text);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "HttpManager answer of " + request.Url);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var request in _pending) request.Cancellation.Cancel();
        _pending.Clear();
        _finished.Clear();
        _client?.Dispose();
        _client = null;
    }
}
