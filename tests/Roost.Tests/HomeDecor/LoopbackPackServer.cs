/*
 * Serves packs from memory over real HTTP so that download code can be tested with damaged, cut or
 * slow answers. The constructor picks a port, starts the listener and runs Serve, which hands each
 * request to its own Answer task. Answer logs the request and picks the fault under _gate, then
 * replies outside the lock, so a slow reply does not block the others. Dispose stops the listener,
 * which ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Roost.Tests.HomeDecor;

/// <summary>
/// A small content server on a loopback port, speaking like the game's content endpoint: GET of a pack name with an
/// entity tag (the pack's SHA-256), byte ranges with If-Range, 404 for unknown names. Tests can corrupt the next
/// answers or cut an answer off half-way, and count the requests.
/// </summary>
public sealed class LoopbackPackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, byte[]> _packs = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Task _loop;

    public LoopbackPackServer()
    {
        Port = FreePort();
        BaseAddress = $"http://127.0.0.1:{Port}/AssetBundle/";
        // Listens on the root, so a request outside the pack folder also reaches Answer, where it
        // is logged with an empty name.
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseAddress { get; }

    /// <summary>Answers still to come that carry damaged bytes.</summary>
    public int CorruptNext { get; set; }
    /// <summary>Answers still to come that stop after half the file and drop the connection.</summary>
    public int CutNext { get; set; }
    /// <summary>Answers still to come that send 2 KB every 100 ms: slow but never stalled.</summary>
    public int TrickleNext { get; set; }
    /// <summary>Every request: pack name and the Range header it carried ("" when none).</summary>
    public List<(string name, string range)> Requests { get; } = new();

    public void Add(string name, byte[] bytes)
    {
        lock (_gate) _packs[name] = bytes;
    }

    public int RequestsFor(string name)
    {
        // Requests are added from worker threads, so counting needs the same lock.
        lock (_gate) return Requests.Count(r => r.name == name);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port. The number must be read before Stop, and
        // HttpListener needs it spelled out in its prefix.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is the normal way out of
            // this loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        var response = ctx.Response;
        try
        {
            string path = ctx.Request.Url!.AbsolutePath;
            const string prefix = "/AssetBundle/";
            string name = path.StartsWith(prefix, StringComparison.Ordinal) ? Uri.UnescapeDataString(path[prefix.Length..]) : "";
            string range = ctx.Request.Headers["Range"] ?? "";
            byte[]? pack;
            bool corrupt, cut, trickle;
            lock (_gate)
            {
                Requests.Add((name, range));
                _packs.TryGetValue(name, out pack);
                // A request uses up at most one fault, in the order corrupt, cut, trickle. With
                // CorruptNext and CutNext both 1, the first answer is damaged and the second cut.
                // Unknown names use up none.
                corrupt = pack is not null && CorruptNext > 0;
                if (corrupt) CorruptNext--;
                cut = pack is not null && !corrupt && CutNext > 0;
                if (cut) CutNext--;
                trickle = pack is not null && !corrupt && !cut && TrickleNext > 0;
                if (trickle) TrickleNext--;
            }
            if (pack is null || name.Contains('/') || name.Contains(".."))
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }
            // The tag is computed from the undamaged pack, so a corrupted body goes out under the
            // correct hash and the client can detect the mismatch.
            string tag = "\"" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(pack)) + "\"";
            var body = pack;
            if (corrupt)
            {
                // Works on a clone because the stored pack must stay intact for later answers. The
                // XOR changes one middle byte and keeps the length.
                body = (byte[])pack.Clone();
                body[body.Length / 2] ^= 0x5A;
            }
            long from = 0;
            string? ifRange = ctx.Request.Headers["If-Range"];
            // Only an open-ended range is honoured: "bytes=1000-" gives 1000. A closed range, a
            // start past the end or an If-Range tag that does not match falls back to the whole
            // pack.
            if (range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-') && (ifRange is null || ifRange == tag)
                && long.TryParse(range[6..^1], out var start) && start < pack.Length)
                from = start;
            response.Headers["ETag"] = tag;
            response.Headers["Accept-Ranges"] = "bytes";
            // A 5000-byte pack resumed at 1000 answers "bytes 1000-4999/5000" with a length of
            // 4000. A range starting at 0 gets a plain 200.
            if (from > 0)
            {
                response.StatusCode = 206;
                response.Headers["Content-Range"] = $"bytes {from}-{pack.Length - 1}/{pack.Length}";
            }
            response.ContentLength64 = pack.Length - from;
            var output = response.OutputStream;
            if (cut)
            {
                // Half of what remains is sent although the full length was announced, so the
                // client sees a short body. The flush pushes those bytes out before the connection
                // is dropped.
                int half = (int)((pack.Length - from) / 2);
                output.Write(body, (int)from, half);
                output.Flush();
                response.Abort();
                return;
            }
            if (trickle)
            {
                // A 5000-byte pack goes out as 2048, 2048 and 904 bytes.
                for (long at = from; at < pack.Length; at += 2048)
                {
                    output.Write(body, (int)at, (int)Math.Min(2048, pack.Length - at));
                    output.Flush();
                    Thread.Sleep(100);
                }
                response.Close();
                return;
            }
            output.Write(body, (int)from, (int)(pack.Length - from));
            response.Close();
        }
        catch (Exception)
        {
            // A client that hangs up during a reply makes the write throw; the answer is dropped
            // without failing the test run.
            try { response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (Exception) { }
    }
}
