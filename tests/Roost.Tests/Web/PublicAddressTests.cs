/*
 * Exercises the filter that keeps player-supplied addresses off local and private networks, from
 * single IP addresses up to a picture download. The two theories call PublicAddress directly; the
 * other tests make real connections on loopback, where a request counter or a listener that never
 * accepts shows whether anything got through. Plain WebRequest.GetBytes is not filtered, so it can
 * fetch the same URL as a counter-check. The static main-thread queue is cleared before and after
 * a test.
 */
using System.Net;
using System.Net.Sockets;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.Web;
using Roost.Tests.Storage;
using WebRequest = Roost.Platform.Web.WebRequest;

namespace Roost.Tests.Web;

/// <summary>Addresses other players wrote reach only the public internet; the game's own requests are not held to that.</summary>
[Collection(nameof(MainThreadQueue))]
public sealed class PublicAddressTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly LocalHttpServer _server = new();

    public PublicAddressTests() => MainThread.Clear();

    public void Dispose()
    {
        _server.Dispose();
        MainThread.Clear();
    }

    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("127.255.0.9", false)]
    [InlineData("::1", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("::", false)]
    [InlineData("10.1.2.3", false)]
    [InlineData("172.16.0.1", false)]
    [InlineData("172.31.255.255", false)]
    [InlineData("192.168.1.1", false)]
    [InlineData("169.254.169.254", false)]
    [InlineData("100.64.0.1", false)]
    [InlineData("100.127.255.255", false)]
    [InlineData("224.0.0.251", false)]
    [InlineData("255.255.255.255", false)]
    [InlineData("fe80::1", false)]
    [InlineData("febf::1", false)]
    [InlineData("fc00::1", false)]
    [InlineData("fd12:3456::1", false)]
    [InlineData("ff02::1", false)]
    [InlineData("::ffff:127.0.0.1", false)]
    [InlineData("::ffff:10.0.0.1", false)]
    [InlineData("::ffff:169.254.169.254", false)]
    [InlineData("::127.0.0.1", false)]
    [InlineData("64:ff9b::c0a8:101", false)]
    [InlineData("2002:c0a8:101::1", false)]
    [InlineData("8.8.8.8", true)]
    [InlineData("172.15.255.255", true)]
    [InlineData("172.32.0.1", true)]
    [InlineData("100.63.255.255", true)]
    [InlineData("100.128.0.1", true)]
    [InlineData("169.253.1.1", true)]
    [InlineData("::ffff:8.8.8.8", true)]
    [InlineData("64:ff9b::808:808", true)]
    [InlineData("2606:4700:4700::1111", true)]
    public void Only_public_internet_addresses_pass(string address, bool isPublic) =>
        Assert.Equal(isPublic, PublicAddress.IsPublic(IPAddress.Parse(address)));

    /// <summary>
    /// IPv6 literals keep their brackets here, the form in which Uri.Host gives them. A refusal has
    /// to be an AddressRefusedException itself, since ThrowsAsync accepts no derived or other type.
    /// </summary>
    [Theory]
    [InlineData("localhost", false)]
    [InlineData("127.0.0.1", false)]
    [InlineData("[::1]", false)]
    [InlineData("[::ffff:192.168.0.1]", false)]
    [InlineData("", false)]
    [InlineData("8.8.8.8", true)]
    [InlineData("[2606:4700:4700::1111]", true)]
    public async Task A_host_passes_only_when_every_address_it_resolves_to_is_public(string host, bool passes)
    {
        if (passes)
        {
            var addresses = await PublicAddress.ResolvePublicAsync(host, CancellationToken.None);
            Assert.NotEmpty(addresses);
            Assert.All(addresses, a => Assert.True(PublicAddress.IsPublic(a)));
        }
        else
        {
            await Assert.ThrowsAsync<AddressRefusedException>(() => PublicAddress.ResolvePublicAsync(host, CancellationToken.None));
        }
    }

    [Fact]
    public async Task An_other_players_picture_on_this_machine_is_refused_unasked_while_the_games_own_request_reaches_it()
    {
        int requests = 0;
        var png = PngWriter.Encode(2, 2, new byte[16]);
        _server.Route("/avatar.png", async (ctx, token) =>
        {
            Interlocked.Increment(ref requests);
            ctx.Response.ContentType = "image/png";
            ctx.Response.ContentLength64 = png.Length;
            await ctx.Response.OutputStream.WriteAsync(png, token);
        });
        string url = _server.Url("/avatar.png");

        using var folder = new TempFolder();
        using var host = new HeadlessHost(folder.Path);
        NetworkReachability.Probe = () => true;
        using var log = new LogCapture();
        // Even a host the game takes pictures from is refused when it turns out to be this machine.
        var cache = new ImageCache(Path.Combine(folder.Path, "cache"), ImageCache.HttpDownloader) { AllowedHosts = new[] { new Uri(url).Host } };
        Texture2D? got = null;
        using (cache.Fetch(url, t => got = t))
        {
            // Frames are run by hand because no game loop turns here, and the wait ends at the
            // logged failure. On running out of time it just falls through, and the log assertion
            // below then fails with the captured lines.
            var end = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < end && !log.Lines.Any(l => l.text.Contains("could not be loaded")))
            {
                host.Frame();
                Thread.Sleep(2);
            }
        }

        Assert.Null(got);
        // The attempt is counted, so the host list let the URL through and the refusal came after
        // that, yet before a request reached the server.
        Assert.Equal(1, cache.Downloads);
        Assert.True(log.Lines.Any(l => l.level == LogLevel.Warning && l.text.Contains("not a public internet address")), string.Join("\n", log.Lines));
        Assert.Equal(0, Volatile.Read(ref requests));

        // The same URL without the address filter: requests goes from 0 to 1, which shows the
        // server was up and the earlier 0 was a refusal.
        var own = WebRequest.GetBytes(url);
        await own.Task.WaitAsync(Patience);
        Assert.True(own.Succeeded, own.Error);
        Assert.Equal(png, own.Bytes);
        Assert.Equal(1, Volatile.Read(ref requests));
    }

    [Fact]
    public async Task A_redirect_to_a_refused_address_is_not_followed()
    {
        // Here only IPv4 loopback counts as allowed; the redirect points at IPv6 loopback, where a bare listener waits.
        using var target = new TcpListener(IPAddress.IPv6Loopback, 0);
        target.Start();
        int targetPort = ((IPEndPoint)target.LocalEndpoint).Port;
        _server.Route("/moved", (ctx, _) =>
        {
            ctx.Response.StatusCode = 302;
            ctx.Response.RedirectLocation = $"http://[::1]:{targetPort}/avatar.png";
            return Task.CompletedTask;
        });

        using var client = new HttpClient(PublicAddress.CreateHandler(a => a.Equals(IPAddress.Loopback)));
        var failure = await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(_server.Url("/moved")).WaitAsync(Patience));

        Assert.IsType<AddressRefusedException>(failure.InnerException);
        // The listener never accepts, so a connection made to it would still be waiting in its
        // queue and Pending would return true.
        Assert.False(target.Pending(), "nothing may connect to the refused address");
    }
}
