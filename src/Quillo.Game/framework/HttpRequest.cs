namespace Quillo.Framework;

/// <summary>
/// One request of <see cref="HttpManager"/> in flight: its own answer callback, its cancellation (time-out or
/// teardown) and the outcome the background task fills in. The manager reads the outcome on the main thread
/// only after <see cref="Work"/> has completed, so the fields need no lock.
/// </summary>
internal sealed class HttpRequest
{
    public HttpRequest(string url, Action<bool, string>? textAction, Action<bool, byte[]>? bytesAction)
    {
        Url = url;
        TextAction = textAction;
        BytesAction = bytesAction;
    }

    public string Url { get; }

    /// <summary>The caller of a text request (GET or POST); none for a bytes request or a caller that wants no answer.</summary>
    public Action<bool, string>? TextAction { get; }

    /// <summary>The caller of a bytes request.</summary>
    public Action<bool, byte[]>? BytesAction { get; }

    public bool WantsBytes => BytesAction != null;

    public CancellationTokenSource Cancellation { get; } = new();

    /// <summary>The background work; complete once the outcome fields are final.</summary>
    public Task Work { get; set; } = Task.CompletedTask;

    public bool Success { get; set; }

    /// <summary>The answer was dropped for passing its size limit.</summary>
    public bool Oversize { get; set; }

    /// <summary>The body as text on success, the error description on failure.</summary>
    public string Text { get; set; } = "";

    /// <summary>The body bytes of a successful bytes request; empty otherwise.</summary>
    public byte[] Bytes { get; set; } = Array.Empty<byte>();

    public void Fail(string error)
    {
        Success = false;
        Text = error;
        Bytes = Array.Empty<byte>();
    }
}
