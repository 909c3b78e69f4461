/*
 * Runs HttpManager against a small local server and checks what its callbacks receive for text,
 * bytes and form requests. A request only starts the work; its answer arrives while the fixture
 * runs frames, so the tests store it in a local variable and pump until it is there. Failures are
 * provoked through error statuses, closed ports, cut bodies, oversized answers, time-outs and
 * unsupported addresses. The remaining tests cover the thread, order and lifetime of answers.
 */
using System.Text;
using Quillo.Framework;

namespace Quillo.Game.Tests.Services;

[Collection("Runtime")]
public sealed class HttpManagerTests
{
    /// <summary>
    /// Contains 0x00 and 0xFF so that a detour through text would show; 0xFF cannot occur in valid
    /// UTF-8.
    /// </summary>
    private static readonly byte[] Picture = { 0x47, 0x49, 0x46, 0x00, 0xFF, 0x10 };

    /// <summary>
    /// The path /missing is left out on purpose: the tests ask for it to get a 404.
    /// </summary>
    private static LocalHttpServer Server() => LocalHttpServer.Routes(new()
    {
        ["/doc.json"] = LocalHttpServer.Response.Text("{\"open\":true}"),
        ["/pic.gif"] = LocalHttpServer.Response.Bytes(Picture),
        ["/broken"] = LocalHttpServer.Response.Text("server trouble", 500),
    });

    [Theory]
    [InlineData("/doc.json", true, "{\"open\":true}")]
    [InlineData("/missing", false, "404")]
    [InlineData("/broken", false, "500")]
    public void A_text_get_answers_the_body_or_the_error_description_never_the_error_page(string path, bool success, string expected)
    {
        using var server = Server();
        using var fx = new GameFixture();
        (bool Success, string Text)? answer = null;

        HttpManager.Instance.DoGet(server.Url(path), (ok, text) => answer = (ok, text));

        Assert.True(fx.PumpUntil(() => answer != null));
        Assert.Equal(success, answer!.Value.Success);
        if (success) Assert.Equal(expected, answer.Value.Text);
        else
        {
            // The failure text must name the status code without carrying the body the server sent
            // with it.
            Assert.Contains(expected, answer.Value.Text);
            Assert.DoesNotContain("no such page", answer.Value.Text);
            Assert.DoesNotContain("server trouble", answer.Value.Text);
        }
    }

    [Fact]
    public void A_bytes_get_answers_the_exact_bytes_and_every_failure_an_empty_array()
    {
        using var server = Server();
        using var fx = new GameFixture();
        var answers = new Dictionary<string, (bool, byte[])>();
        // Nothing listens on this port, so the request fails without any HTTP status, unlike the
        // two error pages.
        var closed = "http://127.0.0.1:" + LocalHttpServer.ClosedPort() + "/pic.gif";

        foreach (var url in new[] { server.Url("/pic.gif"), server.Url("/missing"), server.Url("/broken"), closed })
        {
            // The four requests run together and may finish in any order, so each answer is stored
            // under its address.
            HttpManager.Instance.DoGetBytes(url, (ok, bytes) => answers[url] = (ok, bytes));
        }

        Assert.True(fx.PumpUntil(() => answers.Count == 4));
        Assert.True(answers[server.Url("/pic.gif")].Item1);
        Assert.Equal(Picture, answers[server.Url("/pic.gif")].Item2);
        foreach (var url in new[] { server.Url("/missing"), server.Url("/broken"), closed })
        {
            Assert.False(answers[url].Item1);
            Assert.Empty(answers[url].Item2);
        }
    }

    /// <summary>
    /// Both limits are inclusive: a body of exactly the limit is taken and one byte more is
    /// refused. The oversized case runs twice, with the server's Unannounced option off and on, and
    /// must end the same way.
    /// </summary>
    [Theory]
    [InlineData(false, HttpManager.MaxTextBytes, false, true)]
    [InlineData(false, HttpManager.MaxTextBytes + 1, false, false)]
    [InlineData(false, HttpManager.MaxTextBytes + 1, true, false)]
    [InlineData(true, HttpManager.MaxBytes, false, true)]
    [InlineData(true, HttpManager.MaxBytes + 1, false, false)]
    [InlineData(true, HttpManager.MaxBytes + 1, true, false)]
    public void An_answer_past_its_size_limit_fails_with_a_warning_and_nothing_of_it_is_handed_on(bool bytes, int size, bool unannounced, bool taken)
    {
        // The letter x takes one byte in UTF-8, so the text length equals the byte count and both
        // kinds of request can be compared with size.
        var body = Enumerable.Repeat((byte)'x', size).ToArray();
        using var server = new LocalHttpServer(_ => new LocalHttpServer.Response(200, body, Unannounced: unannounced));
        using var fx = new GameFixture();
        using var log = new Framework.LogLines();
        (bool Success, int Length, string Text)? answer = null;

        if (bytes) HttpManager.Instance.DoGetBytes(server.Url("/big"), (ok, b) => answer = (ok, b.Length, ""));
        else HttpManager.Instance.DoGet(server.Url("/big"), (ok, t) => answer = (ok, t.Length, t));

        Assert.True(fx.PumpUntil(() => answer != null));
        Assert.Equal(taken, answer!.Value.Success);
        // Filtering by prefix keeps warnings from other parts of the engine out of the count.
        var warnings = log.Texts(Engine.Core.LogLevel.Warning).Where(w => w.StartsWith("HttpManager:", StringComparison.Ordinal)).ToArray();
        if (taken)
        {
            Assert.Equal(size, answer.Value.Length);
            Assert.Empty(warnings);
        }
        else
        {
            // A refused bytes request has no room for a reason, only an empty array; the text
            // request gets the reason in place of the body.
            if (bytes) Assert.Equal(0, answer.Value.Length);
            else Assert.Contains("passes the limit", answer.Value.Text);
            Assert.Contains("nothing of it is kept", Assert.Single(warnings));
        }
    }

    [Fact]
    public void A_body_cut_off_halfway_fails_like_any_other_broken_answer()
    {
        // The body is 4000 bytes long but cut at 1500, so the test shows that the part already
        // received is dropped too.
        using var server = new LocalHttpServer(_ => LocalHttpServer.Response.Cut(Enumerable.Repeat((byte)7, 4000).ToArray(), 1500));
        using var fx = new GameFixture();
        (bool Success, byte[] Bytes)? answer = null;

        HttpManager.Instance.DoGetBytes(server.Url("/cut.gif"), (ok, b) => answer = (ok, b));

        Assert.True(fx.PumpUntil(() => answer != null));
        Assert.False(answer!.Value.Success);
        Assert.Empty(answer.Value.Bytes);
    }

    [Fact]
    public void An_unreachable_host_answers_a_failure_with_the_client_description()
    {
        using var fx = new GameFixture();
        (bool Success, string Text)? answer = null;

        HttpManager.Instance.DoGet("http://127.0.0.1:" + LocalHttpServer.ClosedPort() + "/doc.json", (ok, text) => answer = (ok, text));

        Assert.True(fx.PumpUntil(() => answer != null));
        Assert.False(answer!.Value.Success);
        // Only some text is required, because the wording comes from the HTTP client and can
        // differ between systems.
        Assert.False(string.IsNullOrWhiteSpace(answer.Value.Text));
    }

    [Fact]
    public void A_post_sends_its_fields_in_order_as_a_form_and_an_empty_map_an_empty_form()
    {
        // Echoing the body back makes the encoding sent by the client visible in the answer.
        using var server = new LocalHttpServer(r => LocalHttpServer.Response.Text("got " + r.BodyText));
        using var fx = new GameFixture();
        var answers = new List<string>();

        // The value holds a space and an ampersand: they must arrive as + and %26, or the
        // ampersand would end the field early.
        HttpManager.Instance.DoPost(server.Url("/form"), new Dictionary<string, string> { ["name"] = "Ann & Bo", ["level"] = "7" },
            (ok, text) => answers.Add(ok + ":" + text));
        // Waiting here before the second post fixes the order of both the answers and the server's
        // request list, which is read by index below.
        Assert.True(fx.PumpUntil(() => answers.Count == 1));
        HttpManager.Instance.DoPost(server.Url("/empty"), new Dictionary<string, string>(), (ok, text) => answers.Add(ok + ":" + text));
        Assert.True(fx.PumpUntil(() => answers.Count == 2));

        Assert.Equal(new[] { "True:got name=Ann+%26+Bo&level=7", "True:got " }, answers);
        var requests = server.Requests;
        Assert.All(requests, r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.StartsWith("application/x-www-form-urlencoded", r.Headers["Content-Type"]);
        });
        // An empty map still sends a form, with its length stated as zero.
        Assert.Equal("0", requests[1].Headers["Content-Length"]);
    }

    [Fact]
    public void A_request_that_outlasts_its_time_out_answers_a_failure()
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Response.Hanging);
        using var fx = new GameFixture();
        var http = HttpManager.Instance;
        // Set before the requests start, and far below the ten seconds PumpUntil waits, so the
        // request gives up before the test does.
        http.RequestTimeout = TimeSpan.FromMilliseconds(300);
        (bool Success, string Text)? text = null;
        (bool Success, byte[] Bytes)? bytes = null;

        http.DoGet(server.Url("/slow"), (ok, t) => text = (ok, t));
        http.DoGetBytes(server.Url("/slow"), (ok, b) => bytes = (ok, b));

        Assert.True(fx.PumpUntil(() => text != null && bytes != null));
        Assert.False(text!.Value.Success);
        Assert.Contains("timed out", text.Value.Text);
        Assert.False(bytes!.Value.Success);
        Assert.Empty(bytes.Value.Bytes);
        // Requests that timed out must also leave the pending count, not just answer.
        Assert.Equal(0, http.PendingCount);
    }

    [Fact]
    public void Answers_come_on_the_main_thread_in_a_later_frame_never_from_the_call()
    {
        using var server = Server();
        using var fx = new GameFixture();
        // The test's own thread runs the frames, so it is the main thread here.
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();

        HttpManager.Instance.DoGet(server.Url("/doc.json"), (_, _) => threads.Add(Environment.CurrentManagedThreadId));
        // This address is refused without any network work, so it checks that even a failure known
        // at once is held back until a frame runs.
        HttpManager.Instance.DoGet("file:///etc/passwd", (_, _) => threads.Add(Environment.CurrentManagedThreadId));
        Assert.Empty(threads);

        Assert.True(fx.PumpUntil(() => threads.Count == 2));
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/pic.gif")]
    [InlineData("/relative/pic.gif")]
    [InlineData("")]
    public void Only_absolute_http_and_https_addresses_are_fetched(string url)
    {
        using var fx = new GameFixture();
        (bool Success, string Text)? answer = null;

        HttpManager.Instance.DoGet(url, (ok, text) => answer = (ok, text));
        // One frame is enough because nothing is fetched; no pumping for network work is needed.
        fx.RunFrames(1);

        Assert.NotNull(answer);
        Assert.False(answer!.Value.Success);
        Assert.Contains("only absolute http and https", answer.Value.Text);
    }

    [Fact]
    public void Requests_in_flight_together_each_answer_their_own_caller()
    {
        // The first request is delayed by 300 milliseconds, so the second finishes first. The
        // expected list therefore follows completion, not the order of the calls, and a mix-up of
        // callers would show in the pairs.
        using var server = new LocalHttpServer(r => r.Path == "/slow"
            ? new LocalHttpServer.Response(200, Encoding.UTF8.GetBytes("slow body"), DelayMs: 300)
            : LocalHttpServer.Response.Text("fast body"));
        using var fx = new GameFixture();
        var answers = new List<string>();

        HttpManager.Instance.DoGet(server.Url("/slow"), (_, text) => answers.Add("slow caller:" + text));
        HttpManager.Instance.DoGet(server.Url("/fast"), (_, text) => answers.Add("fast caller:" + text));

        Assert.True(fx.PumpUntil(() => answers.Count == 2));
        Assert.Equal(new[] { "fast caller:fast body", "slow caller:slow body" }, answers);
    }

    [Fact]
    public void A_callback_may_start_the_next_request_and_a_throwing_one_is_logged_without_stopping_the_others()
    {
        using var server = Server();
        using var fx = new GameFixture();
        // The throwing callback below causes this error log, so it is announced to the fixture
        // beforehand.
        fx.ExpectError("HttpManager answer of");
        var answers = new List<string>();

        // This callback adds no answer, so two answers can only come from the other request and
        // the one it starts.
        HttpManager.Instance.DoGet(server.Url("/doc.json"), (_, _) => throw new InvalidOperationException("caller bug"));
        HttpManager.Instance.DoGet(server.Url("/doc.json"), (_, _) =>
        {
            answers.Add("first");
            HttpManager.Instance.DoGetBytes(server.Url("/pic.gif"), (ok, bytes) => answers.Add("chained:" + ok + ":" + bytes.Length));
        });

        Assert.True(fx.PumpUntil(() => answers.Count == 2));
        // Six is the length of Picture, so the chained request brought the whole body.
        Assert.Equal(new[] { "first", "chained:True:6" }, answers);
    }

    [Fact]
    public void A_pending_request_survives_a_scene_change()
    {
        // The 200 millisecond delay keeps the request unanswered while the scene is being
        // replaced.
        using var server = new LocalHttpServer(_ => new LocalHttpServer.Response(200, Encoding.UTF8.GetBytes("late"), DelayMs: 200));
        using var fx = new GameFixture(files: new Dictionary<string, string> { ["Scenes/Next.json"] = "{\"roots\": [{\"name\": \"Level\"}]}" });
        string? answer = null;

        HttpManager.Instance.DoGet(server.Url("/doc.json"), (_, text) => answer = text);
        // Loads the scene between the call and its answer; the callback must still run afterwards
        // with the full text.
        Assert.True(fx.Runtime.Scenes.LoadSceneNow("Next"));

        Assert.True(fx.PumpUntil(() => answer != null));
        Assert.Equal("late", answer);
    }
}
