/*
 * Checks that a download given a maxBytes cap fails once the answer is larger, whether the server
 * announces its length, leaves it out or announces a false one. A test sets up a server side,
 * calls WebRequest.GetBytes and waits through Finish before it reads the operation's counters.
 * LocalHttpServer plays the server, except where contradictory headers are needed and a
 * TcpListener writes raw bytes. The main-thread queue is static and shared, so it is cleared
 * before and after a test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Roost.Platform;
using Roost.Platform.Web;
using WebRequest = Roost.Platform.Web.WebRequest;

namespace Roost.Tests.Web;

/// <summary>An answer is read against a size limit: too big fails while it streams, and what is held stays bounded.</summary>
[Collection(nameof(MainThreadQueue))]
public sealed class DownloadLimitTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private const int Limit = 64 * 1024;
    private const int Chunk = 16 * 1024;
    // What the flooding servers would send if nobody stopped them: a thousand times the limit.
    private const int FloodChunks = 4096;
    private readonly LocalHttpServer _server = new();

    public DownloadLimitTests() => MainThread.Clear();

    public void Dispose()
    {
        _server.Dispose();
        MainThread.Clear();
    }

    /// <summary>
    /// Task gives the outcome and Worker ends when the transfer has wound down. Waiting for both
    /// means DownloadedBytes no longer moves when a test reads it; either wait throws
    /// TimeoutException after 20 seconds.
    /// </summary>
    private static async Task<WebOperation> Finish(WebOperation op)
    {
        await op.Task.WaitAsync(Patience);
        await op.Worker.WaitAsync(Patience);
        return op;
    }

    /// <summary>
    /// The last allowed size and the first refused one, 65536 and 65537 bytes, are tried with a
    /// Content-Length header and with chunked framing, so both ways of noticing the excess must
    /// agree on the boundary.
    /// </summary>
    [Theory]
    [InlineData(Limit, false, true)]
    [InlineData(Limit, true, true)]
    [InlineData(Limit + 1, false, false)]
    [InlineData(Limit + 1, true, false)]
    public async Task An_answer_up_to_the_limit_arrives_whole_and_one_byte_more_fails(int size, bool announced, bool succeeds)
    {
        var payload = Enumerable.Range(0, size).Select(i => (byte)(i * 7)).ToArray();
        _server.Route("/body", async (ctx, token) =>
        {
            if (announced) ctx.Response.ContentLength64 = payload.Length;
            else ctx.Response.SendChunked = true;
            // For 65537 bytes the loop writes at 0, 16384, 32768, 49152 and 65536; Math.Min cuts
            // the last write to the single byte that breaks the limit.
            for (int at = 0; at < payload.Length; at += Chunk)
                await ctx.Response.OutputStream.WriteAsync(payload.AsMemory(at, Math.Min(Chunk, payload.Length - at)), token);
        });

        var op = await Finish(WebRequest.GetBytes(_server.Url("/body"), maxBytes: Limit));

        Assert.Equal(succeeds, op.Succeeded);
        if (succeeds) Assert.Equal(payload, op.Bytes);
        else
        {
            Assert.Contains($"limit of {Limit} bytes", op.Error);
            Assert.Empty(op.Bytes);
            Assert.True(op.DownloadedBytes <= Limit);
        }
    }

    [Fact]
    public async Task An_endless_answer_without_a_length_is_stopped_at_the_limit_long_before_the_server_is_done()
    {
        long sent = 0;
        var serverDone = new TaskCompletionSource();
        _server.Route("/flood", async (ctx, token) =>
        {
            try
            {
                ctx.Response.SendChunked = true;
                var chunk = new byte[Chunk];
                for (int i = 0; i < FloodChunks; i++)
                {
                    await ctx.Response.OutputStream.WriteAsync(chunk, token);
                    Interlocked.Add(ref sent, chunk.Length);
                }
            }
            finally { serverDone.TrySetResult(); }
        });

        var op = await Finish(WebRequest.GetBytes(_server.Url("/flood"), maxBytes: Limit));
        // Without this wait the handler could still be adding to sent when the total is compared
        // below. The bound there is a quarter of 64 MiB, 16777216 bytes, which leaves room for
        // data that sits in socket buffers after the client stopped reading.
        await serverDone.Task.WaitAsync(Patience);

        Assert.False(op.Succeeded);
        Assert.False(op.TimedOut);
        Assert.Contains($"passed the limit of {Limit} bytes", op.Error);
        Assert.Empty(op.Bytes);
        Assert.InRange(op.DownloadedBytes, 0, Limit);
        // The server gave up when the connection went away, with most of its flood still unsent.
        Assert.True(Interlocked.Read(ref sent) < (long)FloodChunks * Chunk / 4, $"the server sent {sent} bytes");
    }

    [Fact]
    public async Task A_length_over_the_limit_is_refused_before_the_body_is_read()
    {
        _server.Route("/huge", async (ctx, token) =>
        {
            ctx.Response.ContentLength64 = 1_500_000_000;
            await ctx.Response.OutputStream.WriteAsync(new byte[Chunk], token);
            // Holds the body open until Dispose cancels the token, so the request can finish in
            // time only by judging the announced length.
            await Task.Delay(Timeout.Infinite, token);
        });

        var op = await Finish(WebRequest.GetBytes(_server.Url("/huge"), maxBytes: Limit));

        Assert.False(op.Succeeded);
        Assert.Contains("1500000000 bytes, over the limit", op.Error);
        // Zero although a chunk was sent: the headers alone decided, which is also why the status
        // is known.
        Assert.Equal(0, op.DownloadedBytes);
        Assert.Equal(200, op.StatusCode);
    }

    [Fact]
    public async Task A_small_length_that_lies_does_not_let_a_flood_through()
    {
        // Announces 100 bytes, then sends chunk after chunk: chunked framing wins over the length.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        long sent = 0;
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync().WaitAsync(Patience);
            var stream = client.GetStream();
            var request = new byte[4096];
            _ = await stream.ReadAsync(request);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                "HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: 100\r\nTransfer-Encoding: chunked\r\n\r\n"));
            // One chunk on the wire: the size in hex, 4000 for 16384, a line break, the zero bytes
            // and a closing line break. The counter sent adds just the 16384 payload bytes.
            var chunk = Encoding.ASCII.GetBytes($"{Chunk:x}\r\n").Concat(new byte[Chunk]).Concat("\r\n"u8.ToArray()).ToArray();
            try
            {
                for (int i = 0; i < FloodChunks; i++)
                {
                    await stream.WriteAsync(chunk);
                    Interlocked.Add(ref sent, Chunk);
                }
            }
            catch (IOException) { /* the client hung up, as it should */ }
        });

        var op = await Finish(WebRequest.GetBytes($"http://127.0.0.1:{port}/picture.png", maxBytes: Limit));
        await server.WaitAsync(Patience);

        Assert.False(op.Succeeded);
        Assert.Contains($"limit of {Limit} bytes", op.Error);
        Assert.InRange(op.DownloadedBytes, 0, Limit);
        Assert.True(Interlocked.Read(ref sent) < (long)FloodChunks * Chunk / 4, $"the server sent {sent} bytes");
    }
}
