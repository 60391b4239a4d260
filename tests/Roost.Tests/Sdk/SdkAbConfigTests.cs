/*
 * Checks how received values reach the config records, how a stored reply is applied at start,
 * what the config request sends, and which service addresses are accepted. Values arrive as a list
 * of named items, are matched to marked fields of the registered records, and are read back
 * through TavrinConfig.Instance. Items flagged as tested are also kept in a list that feeds the
 * log header and the next request. All of this is static state, so a test must store its reply
 * before it starts the SDK.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Roost.Game.Sdk;

namespace Roost.Tests.Sdk;

public sealed class SdkAbConfigTests : SdkTestBase
{
    /// <summary>
    /// Has one field for each case: marked instance fields may take a value, while the unmarked,
    /// the static and the readonly one must keep their initial values even when an item names them.
    /// </summary>
    private sealed class ProbeConfig : TavrinConfig
    {
        [RemoteField] public int level = 1;
        [RemoteField] public string title = "start";
        [RemoteField] public double speed = 1;
        public int notRemote = 5;
        [RemoteField] public static int Shared = 3;
        [RemoteField] private readonly int _fixed = 9;
        public int Fixed => _fixed;
    }

    /// <summary>
    /// The tested flag decides whether an item is listed in TestingConfigs, and so whether it is
    /// sent back with the request.
    /// </summary>
    private static ReceiveConfigObject Item(string name, JsonNode? value, bool tested = false) => new() { Name = name, Value = value, AbTesting = tested };

    [Fact]
    public void Only_the_marked_fields_of_a_record_take_received_values_and_unreadable_values_are_skipped()
    {
        // Init is called on RealConfig alone, yet the single update below fills both records
        // listed here.
        TavrinConfig.Subclasses = [() => new ProbeConfig(), () => new RealConfig()];
        new RealConfig().Init();
        TavrinConfig.UpdateFromReceivedConfigObjList(
        [
            Item("level", JsonValue.Create("not a number")),
            Item("title", JsonValue.Create("bold"), tested: true),
            Item("speed", JsonValue.Create("2.5")),
            Item("notRemote", JsonValue.Create(50)),
            Item("Shared", JsonValue.Create(30)),
            Item("_fixed", JsonValue.Create(90)),
            Item("config2", JsonValue.Create("xyz"), tested: true),
            Item("config1", JsonValue.Create(7)),
            Item("noSuchField", JsonValue.Create(1), tested: true),
        ]);

        var probe = TavrinConfig.Instance<ProbeConfig>()!;
        // The text "not a number" cannot become an int, so level keeps 1, while the text "2.5" is
        // converted for the double field.
        Assert.Equal((1, "bold", 2.5, 5, 3, 9), (probe.level, probe.title, probe.speed, probe.notRemote, ProbeConfig.Shared, probe.Fixed));
        var real = TavrinConfig.Instance<RealConfig>()!;
        Assert.Equal(("xyz", 7, 1.0), (real.config2, real.config1, real.configFloat));
        // Tested items are listed in the order received, whether or not a field matches, so
        // noSuchField appears too.
        Assert.Equal(["title", "config2", "noSuchField"], TavrinConfig.TestingConfigs.Select(c => c.Name));
    }

    [Fact]
    public void Without_a_gateway_the_stored_reply_applies_at_the_next_start_and_stays_stored()
    {
        var cached = new ReceiveConfig
        {
            RunningAbTesting = "hint_b",
            Configs = [Item("config2", JsonValue.Create("bold"), tested: true), Item("configFloat", JsonValue.Create(0.5))],
        };
        // The reply has to be in the store before StartSdk, because the start is what applies it.
        TavrinData.Instance.Save(TavrinConfig.Config, cached);
        StartSdk();

        Assert.True(TavrinConfig.UpdatedFromNet);
        Assert.Equal("hint_b", TavrinConfig.RunningAbTesting);
        Assert.Equal(("bold", 0.5), (TavrinConfig.Instance<RealConfig>()!.config2, TavrinConfig.Instance<RealConfig>()!.configFloat));
        // The header value is built as name:value from tested items, so the untested configFloat
        // is missing from it.
        Assert.Equal(("hint_b", "config2:bold"), (DwhMessage.Static.AbTestingVariable, DwhMessage.Static.AbTestingValue));
        // Applying the reply does not use it up: a later start without a gateway can still find
        // it.
        Assert.Equal("hint_b", TavrinData.Instance.GetOrDefault<ReceiveConfig?>(TavrinConfig.Config, null)?.RunningAbTesting);
    }

    [Fact]
    public void With_no_reply_ever_the_defaults_stand_and_the_header_has_no_test()
    {
        StartSdk();
        Assert.Equal("", TavrinConfig.RunningAbTesting);
        Assert.Empty(TavrinConfig.TestingConfigs);
        Assert.Equal(("ashdgauig", 0, 1.0), (TavrinConfig.Instance<RealConfig>()!.config2, TavrinConfig.Instance<RealConfig>()!.config1, TavrinConfig.Instance<RealConfig>()!.configFloat));
        Assert.False(TavrinData.Instance.HasKey(TavrinConfig.Config));
        Assert.Equal(("", ""), (DwhMessage.Static.AbTestingVariable, DwhMessage.Static.AbTestingValue));
    }

    [Fact]
    public void The_request_carries_the_counts_as_numbers_and_as_texts_and_the_tested_values_back()
    {
        StartSdk();
        AnalyticData.InterstitialAdCount = 2;
        AnalyticData.RewardAdCount = 3;
        AnalyticData.MaxLevel = 14;
        TavrinConfig.UpdateFromReceivedConfigObjList([Item("color", JsonValue.Create("red"), tested: true), Item("plain", JsonValue.Create(1))]);

        var body = JsonNode.Parse(JsonSerializer.Serialize(SendConfig.Build()))!.AsObject();
        Assert.Equal(["NumberOfVideo", "Level", "createdDate", "runningABTesting", "properties", "abTestingConfigs"], body.Select(p => p.Key));
        // NumberOfVideo is the sum of both ad counts, 2 + 3 = 5, and createdDate is in whole
        // seconds, hence the division by 1000.
        Assert.Equal((5, 14, TavrinInfoUtils.FirstLogInMillis / 1000), ((int)body["NumberOfVideo"]!, (int)body["Level"]!, (long)body["createdDate"]!));
        // Values are spelled out for two properties only; for the rest just the name and its place
        // in the order are compared.
        Assert.Equal(["deviceName", "numberOfVideos:5", "platform", "appversion", "level:14"],
            body["properties"]!.AsArray().Select(p => (string)p!["name"]! is "numberOfVideos" or "level" ? $"{p!["name"]}:{p["value"]}" : (string)p["name"]!));
        // The item "plain" was not marked as tested, so it is not sent back.
        Assert.Equal("[{\"name\":\"color\",\"value\":\"red\"}]", body["abTestingConfigs"]!.ToJsonString());
    }

    /// <summary>
    /// In these rows plain http passes only for the loopback address, a user name in the address is
    /// refused, a trailing slash is cut off, and an empty setting gives null.
    /// </summary>
    [Theory]
    [InlineData("http://example.com", null)]
    [InlineData("ftp://127.0.0.1/x", null)]
    [InlineData("https://user:pw@example.com", null)]
    [InlineData("https://collector.example.com/base/", "https://collector.example.com/base")]
    [InlineData("http://127.0.0.1:5100/analytics", "http://127.0.0.1:5100/analytics")]
    [InlineData("", null)]
    public void Service_addresses_must_be_https_or_this_machine(string setting, string? used) =>
        Assert.Equal(used, SdkAddress.Check(setting, "test"));
}
