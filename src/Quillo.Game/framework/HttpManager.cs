using System.Globalization;
using System.Net.Http.Headers;
using Quillo.Engine.Core;

namespace Quillo.Framework;

/// <summary>
/// Fire-and-forget HTTP: GET a text, POST a form and get text back, GET raw bytes. Each call returns at once;
/// the platform client works in the background and the manager, once per frame on the main thread, hands every
/// finished request to the callback that started it — never from a thread-pool thread, never synchronously from
/// the call itself. Every failure (no connection, an HTTP error status, a time-out, an address that is not
/// absolute http or https) reaches the caller as success = false: text requests carry the error description,
/// bytes requests an empty array. Nothing is logged here, retried or cached; callers log.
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
            if (request.WantsBytes) request.Bytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            else request.Text = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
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
        _client ??= new HttpClient(new SocketsHttpHandler()) { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Answers every request that finished since the last frame.</summary>
    protected internal override void Update()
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

    protected internal override void OnDestroy()
    {
        foreach (var request in _pending) request.Cancellation.Cancel();
        _pending.Clear();
        _finished.Clear();
        _client?.Dispose();
        _client = null;
    }
}
