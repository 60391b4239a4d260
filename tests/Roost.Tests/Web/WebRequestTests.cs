/*
 * Runs WebRequest's GET and POST against a LocalHttpServer and checks what the WebOperation
 * reports: status, body, progress, errors, time-outs and aborts. An outcome comes in two stages:
 * op.Task completes first, and Completed handlers run later, when MainThread.Drain is called.
 * Tests of delivery attach a Listener after starting the request and pass it to FinishAndDeliver,
 * which waits, drains and checks for a single call. The queue is static, so the constructor and
 * Dispose clear it.
 */
using System.Net;
using System.Text;
using Roost.Platform;
using Roost.Platform.Web;
using WebRequest = Roost.Platform.Web.WebRequest;

namespace Roost.Tests.Web;

// These tests drain the shared main-thread queue and check that nothing ran before they did,
// so they must not run beside other tests that drain it.
[CollectionDefinition(nameof(MainThreadQueue), DisableParallelization = true)]
public sealed class MainThreadQueue;

[Collection(nameof(MainThreadQueue))]
public sealed class WebRequestTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly LocalHttpServer _server = new();

    public WebRequestTests()
    {
        MainThread.Clear();
        // No engine is made here, so nothing else resets the offline switch an earlier test may have left on.
        Roost.Platform.Services.NetworkReachability.ForcedOffline = false;
        // The probe is static as well and outlives the test that set it; PublicAddressTests, for
        // one, assigns a delegate that reports the network as reachable.
        Roost.Platform.Services.NetworkReachability.Probe = null!;
    }

    public void Dispose()
    {
        _server.Dispose();
        MainThread.Clear();
    }

    /// <summary>Counts Completed calls and the threads they ran on.</summary>
    private sealed class Listener
    {
        public int Calls;
        public int ThreadId = -1;
        public WebOperation? Seen;

        public Listener(WebOperation op) => op.Completed += OnCompleted;

        public void OnCompleted(WebOperation op)
        {
            Calls++;
            ThreadId = Environment.CurrentManagedThreadId;
            Seen = op;
        }
    }

    /// <summary>Waits for the outcome and the transfer to wind down, then checks a single main-thread delivery.</summary>
    private static async Task FinishAndDeliver(WebOperation op, Listener listener)
    {
        await op.Task.WaitAsync(Patience);
        // Waiting for Worker too gives a late second report, such as one from a cancelled
        // time-out, the chance to be queued before the drains below count it.
        await op.Worker.WaitAsync(Patience);
        Assert.True(op.IsDone);
        Assert.Equal(0, listener.Calls); // nothing before the frame loop drains

        // Read after the awaits, which may resume on another pool thread. Here the main thread is
        // just the thread that calls Drain, so no await may come between this line and the
        // comparison.
        var mainThread = Environment.CurrentManagedThreadId;
        MainThread.Drain();
        Assert.Equal(1, listener.Calls);
        Assert.Equal(mainThread, listener.ThreadId);
        Assert.Same(op, listener.Seen);

        MainThread.Drain();
        Assert.Equal(1, listener.Calls);
    }

    /// <summary>
    /// Polls about every 5 ms. The condition is tested before the deadline, so one that already
    /// holds passes at once, and giving up names what was awaited.
    /// </summary>
    private static async Task Until(Func<bool> condition, string what)
    {
        using var deadline = new CancellationTokenSource(Patience);
        while (!condition())
        {
            if (deadline.IsCancellationRequested) Assert.Fail("gave up waiting for " + what);
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// The flush pushes the bytes out now; handlers that go on to wait at a gate or stall depend on
    /// the client seeing this part first.
    /// </summary>
    private static async Task Write(HttpListenerResponse response, byte[] bytes, CancellationToken token)
    {
        await response.OutputStream.WriteAsync(bytes, token);
        await response.OutputStream.FlushAsync(token);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(404, false)]
    [InlineData(503, false)]
    public async Task Get_reports_status_and_body_for_success_and_http_errors(int status, bool succeeded)
    {
        // A 204 answer may carry no body, so its text is empty and no length is set. The other
        // bodies end in ✓, three bytes in UTF-8: "answer 200 ✓" is 12 characters but 14 bytes, so
        // the length must come from the encoded bytes.
        var body = status == 204 ? "" : $"answer {status} ✓";
        _server.Route("/answer", async (ctx, token) =>
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            var bytes = Encoding.UTF8.GetBytes(body);
            if (bytes.Length > 0)
            {
                ctx.Response.ContentLength64 = bytes.Length;
                await Write(ctx.Response, bytes, token);
            }
        });

        var op = WebRequest.Get(_server.Url("/answer"));
        var listener = new Listener(op);
        await FinishAndDeliver(op, listener);

        Assert.Equal(succeeded, op.Succeeded);
        Assert.Equal(status, op.StatusCode);
        Assert.Equal(body, op.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(body), op.Bytes);
        Assert.Equal(1f, op.Progress);
        Assert.False(op.TimedOut);
        Assert.False(op.IsAborted);
        if (succeeded) Assert.Null(op.Error);
        else Assert.Contains(status.ToString(), op.Error);
    }

    [Fact]
    public async Task Text_is_decoded_with_the_charset_the_server_names()
    {
        _server.Route("/latin1", async (ctx, token) =>
        {
            ctx.Response.ContentType = "text/plain; charset=iso-8859-1";
            // In Latin-1 é and è are one byte each, 0xE9 and 0xE8, which are not valid UTF-8 in
            // this text, so decoding with the wrong charset would change the string.
            var bytes = Encoding.Latin1.GetBytes("café crème");
            ctx.Response.ContentLength64 = bytes.Length;
            await Write(ctx.Response, bytes, token);
        });

        var op = WebRequest.Get(_server.Url("/latin1"));
        await op.Task.WaitAsync(Patience);
        Assert.Equal("café crème", op.Text);
    }

    [Fact]
    public async Task Post_sends_body_content_type_and_headers()
    {
        _server.Route("/echo", async (ctx, token) =>
        {
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            var received = await reader.ReadToEndAsync(token);
            // Packs method, content type, header and body into one string, so a single comparison
            // below checks them. The content type must come through exactly, with no charset
            // appended.
            var echo = $"{ctx.Request.HttpMethod}|{ctx.Request.ContentType}|{ctx.Request.Headers["X-Roost-Player"]}|{received}";
            var bytes = Encoding.UTF8.GetBytes(echo);
            ctx.Response.ContentLength64 = bytes.Length;
            await Write(ctx.Response, bytes, token);
        });

        var headers = new Dictionary<string, string> { ["X-Roost-Player"] = "pip-42" };
        var op = WebRequest.Post(_server.Url("/echo"), "{\"level\":3,\"name\":\"Pía\"}", "application/json",
                                 headers: headers);
        var listener = new Listener(op);
        await FinishAndDeliver(op, listener);

        Assert.True(op.Succeeded, op.Error);
        Assert.Equal("POST|application/json|pip-42|{\"level\":3,\"name\":\"Pía\"}", op.Text);
    }

    [Fact]
    public async Task Progress_follows_the_body_when_its_length_is_known()
    {
        const int chunk = 4096, chunks = 4;
        // The first chunk goes out freely and the other three wait for one release each, so the
        // server cannot run ahead: after i chunks DownloadedBytes stops at i * 4096 and Progress
        // at i / 4, such as 0.25 after 4096 of 16384 bytes.
        var gate = new SemaphoreSlim(0);
        var payload = Enumerable.Range(0, chunk * chunks).Select(i => (byte)(i * 31)).ToArray();
        _server.Route("/download", async (ctx, token) =>
        {
            ctx.Response.ContentLength64 = payload.Length;
            for (int i = 0; i < chunks; i++)
            {
                if (i > 0) await gate.WaitAsync(token);
                await Write(ctx.Response, payload[(i * chunk)..((i + 1) * chunk)], token);
            }
        });

        var op = WebRequest.GetBytes(_server.Url("/download"));
        var listener = new Listener(op);
        for (int i = 1; i < chunks; i++)
        {
            float expected = (float)i / chunks;
            await Until(() => op.DownloadedBytes >= i * chunk, $"chunk {i}");
            Assert.False(op.IsDone);
            Assert.Equal(expected, op.Progress, precision: 4);
            gate.Release();
        }

        await FinishAndDeliver(op, listener);
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(payload, op.Bytes);
    }

    [Fact]
    public async Task Progress_stays_zero_until_done_when_the_length_is_unknown()
    {
        var gate = new SemaphoreSlim(0);
        _server.Route("/stream", async (ctx, token) =>
        {
            ctx.Response.SendChunked = true;
            await Write(ctx.Response, new byte[1000], token);
            await gate.WaitAsync(token);
            await Write(ctx.Response, new byte[500], token);
        });

        var op = WebRequest.Get(_server.Url("/stream"));
        var listener = new Listener(op);
        // With chunked framing there is no total to divide by, so Progress stays 0 after 1000
        // bytes and goes to 1 when the remaining 500 have arrived and the operation is done.
        await Until(() => op.DownloadedBytes >= 1000, "the first part");
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);

        gate.Release();
        await FinishAndDeliver(op, listener);
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1500, op.Bytes.Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_stalled_request_times_out_and_reports_once(bool stallMidBody)
    {
        _server.Route("/stall", async (ctx, token) =>
        {
            if (stallMidBody)
            {
                ctx.Response.ContentLength64 = 1000;
                await Write(ctx.Response, new byte[10], token);
            }
            await Task.Delay(Timeout.Infinite, token);
        });

        var op = WebRequest.Get(_server.Url("/stall"), timeoutSeconds: 0.2f);
        var listener = new Listener(op);
        await FinishAndDeliver(op, listener);

        Assert.True(op.TimedOut);
        Assert.False(op.Succeeded);
        Assert.False(op.IsAborted);
        Assert.Contains("timed out", op.Error);
        // The status is known only if headers arrived: 200 when 10 of the 1000 bytes came before
        // the stall, 0 when nothing was sent. Bytes is empty in both cases, so the partial body is
        // not handed out.
        Assert.Equal(stallMidBody ? 200 : 0, op.StatusCode);
        Assert.Empty(op.Bytes);
    }

    [Fact]
    public async Task Abort_finishes_at_once_and_reports_once()
    {
        var arrived = new TaskCompletionSource();
        _server.Route("/stall", async (ctx, token) =>
        {
            arrived.TrySetResult();
            await Task.Delay(Timeout.Infinite, token);
        });

        // With a time-out armed as well: cancelling wakes its handler, which must not report again.
        var op = WebRequest.Get(_server.Url("/stall"), timeoutSeconds: 10f);
        var listener = new Listener(op);
        await arrived.Task.WaitAsync(Patience);

        // No await stands between Abort and the checks that follow: the state must be settled when
        // Abort returns. The second Abort further down must not queue another delivery, which
        // FinishAndDeliver would count.
        op.Abort();
        Assert.True(op.IsDone);
        Assert.True(op.IsAborted);
        Assert.False(op.TimedOut);
        Assert.False(op.Succeeded);
        Assert.NotNull(op.Error);

        op.Abort();
        await FinishAndDeliver(op, listener);
        Assert.True(op.IsAborted);
        Assert.False(op.TimedOut);
    }

    /// <summary>
    /// The first address has a port that was just freed, so the connection is refused; the second
    /// has a scheme that is not HTTP, and the third is no absolute URI.
    /// </summary>
    public static TheoryData<string> Unreachable => new()
    {
        $"http://127.0.0.1:{LocalHttpServer.FreeLoopbackPort()}/nobody-home",
        "ftp://127.0.0.1/file",
        "not an address",
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public async Task Requests_that_cannot_be_made_fail_through_the_operation(string url)
    {
        var op = WebRequest.Get(url);
        var listener = new Listener(op);
        await FinishAndDeliver(op, listener);

        Assert.False(op.Succeeded);
        Assert.False(op.TimedOut);
        Assert.Equal(0, op.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(op.Error));
    }

    [Fact]
    public async Task A_listener_added_after_delivery_runs_once_at_the_next_drain()
    {
        _server.Route("/hi", async (ctx, token) => await Write(ctx.Response, "hi"u8.ToArray(), token));
        var op = WebRequest.Get(_server.Url("/hi"));
        var early = new Listener(op);
        await FinishAndDeliver(op, early);

        // Delivery is already over, so subscribing now has to queue a call of its own. It must not
        // run inline, hence 0 before the drain, and the second drain shows that neither listener
        // is called twice.
        var late = new Listener(op);
        Assert.Equal(0, late.Calls);
        MainThread.Drain();
        MainThread.Drain();
        Assert.Equal(1, late.Calls);
        Assert.Equal(1, early.Calls);
        Assert.Equal("hi", late.Seen!.Text);
    }
}
