extern alias server;
using Roost.Platform.Services.Wire;
using server::Roost.Server.Players;
using StackExchange.Redis;

namespace Roost.Server.Tests;

/// <summary>
/// A record write costs what it writes: each record is its own field of the player's hash, stored as sent, and a
/// write of one record leaves every other record's stored bytes alone.
/// </summary>
public sealed class RecordFieldTests
{
    [SkippableFact]
    public async Task A_record_write_stores_its_own_field_as_sent_and_leaves_the_other_records_alone()
    {
        var cluster = TestServer.ClusterInfo.New(TestRedis.Address());
        await using var server = await TestServer.Start(cluster);
        using var client = new ApiClient(server.Client());
        Assert.Equal(200, (await client.Login("device-" + Guid.NewGuid().ToString("N"), ApiClient.NewSecret())).status);
        string big = new string('x', 200_000);
        Assert.Equal(200, (await client.Post<UpdateUserDataResponse>(WirePaths.UserData,
            new UpdateUserDataRequest { Data = { ["Big"] = big, ["Small"] = "<b>&\"é\"</b>" } })).status);

        using var redis = await ConnectionMultiplexer.ConnectAsync(cluster.Redis!);
        var db = redis.GetDatabase();
        string key = RedisPlayerStore.PlayerKey(cluster.Id, client.PlayerId!);
        Assert.Equal("<b>&\"é\"</b>", (string?)await db.HashGetAsync(key, "r:Small"));
        Assert.Equal(big.Length, (await db.HashGetAsync(key, "r:Big")).Length());
        // Redis's OBJECT IDLETIME has a resolution of ten seconds: the big field is told apart by its bytes instead,
        // overwritten here behind the server's back; a write that rewrote the whole player would put it back.
        await db.HashSetAsync(key, "r:Big", "changed behind the server");

        Assert.Equal(200, (await client.Post<UpdateUserDataResponse>(WirePaths.UserData,
            new UpdateUserDataRequest { Data = { ["Small"] = "<i>" } })).status);

        Assert.Equal("<i>", (string?)await db.HashGetAsync(key, "r:Small"));
        Assert.Equal("changed behind the server", (string?)await db.HashGetAsync(key, "r:Big"));
    }
}
