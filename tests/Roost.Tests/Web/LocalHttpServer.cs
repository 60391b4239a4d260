using System.Net;
using System.Net.Sockets;

namespace Roost.Tests.Web;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 and a free port. Routes are added per test; each request
/// runs its handler on the pool. Handlers get a token that fires when the server goes away.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Dictionary<string, Func<HttpListenerContext, CancellationToken, Task>> _routes = new();
    private readonly Task _loop;

    public string BaseUrl { get; }

    public LocalHttpServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            var port = FreeLoopbackPort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                BaseUrl = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 10)
            {
                listener.Close(); // someone took the port in between; pick another
            }
        }
        _loop = Task.Run(ServeAsync);
    }

    public string Url(string path) => BaseUrl + path;

    public void Route(string path, Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        lock (_routes) _routes[path] = handler;
    }

    /// <summary>A loopback port with nobody listening on it.</summary>
    public static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) when (_stopping.IsCancellationRequested) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        Func<HttpListenerContext, CancellationToken, Task>? handler;
        lock (_routes) _routes.TryGetValue(context.Request.Url!.AbsolutePath, out handler);
        try
        {
            if (handler == null)
            {
                context.Response.StatusCode = 404;
            }
            else
            {
                await handler(context, _stopping.Token);
            }
            context.Response.Close();
        }
        catch (Exception)
        {
            // Client went away or the server is stopping.
            try { context.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stopping.Cancel();
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
        _loop.Wait(TimeSpan.FromSeconds(5));
        _stopping.Dispose();
    }
}
