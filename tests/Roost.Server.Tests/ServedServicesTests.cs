extern alias server;
using System.Net;
using System.Net.Http.Json;
using server::Roost.Server.Analytics;

namespace Roost.Server.Tests;

/// <summary>
/// The one server app answers the analytics collector, the A/B-test gateway and the content packs beside the
/// player data, in memory as on Redis.
/// </summary>
public sealed class ServedServicesTests
{
    public static TheoryData<bool> Storage => new() { false, true };

    [SkippableTheory]
    [MemberData(nameof(Storage))]
    public async Task The_server_serves_content_packs_and_the_collector_and_gateway_paths(bool withRedis)
    {
        await using var server = await TestServer.Start(TestServer.ClusterInfo.New(withRedis ? TestRedis.Address() : null));
        using var http = server.Client();

        var catalog = await http.GetFromJsonAsync<List<PackRow>>("/content/catalog");
        Assert.NotNull(catalog);
        Assert.NotEmpty(catalog!);
        var first = catalog![0];
        var bytes = await http.GetByteArrayAsync("/AssetBundle/" + first.Name);
        Assert.Equal(first.Size, bytes.Length);
        Assert.Equal(first.Sha256, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/AssetBundle/..%2Fsettings.json")).StatusCode);

        foreach (var kind in CollectorValidation.Kinds)
        {
            // An empty post is refused by the collector's own rules, not by the fallback for unknown calls.
            var answer = await http.PostAsync("/analytics/" + kind, new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
            Assert.DoesNotContain("No such call", await answer.Content.ReadAsStringAsync());
        }
        var gateway = await http.PostAsync(AnalyticsSetup.AbGatewayPath, new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
        Assert.DoesNotContain("No such call", await gateway.Content.ReadAsStringAsync());
    }

    private sealed record PackRow(string Name, long Size, string Sha256);
}
