/*
 * Pins down which arguments the SDK's Dwh messages accept and what they look like once wrapped. A
 * message checks its arguments in its constructor and throws a DwhMessageException when a rule is
 * broken, so most tests only build objects. Some constructors also read and change shared state:
 * ad counts and the highest level in AnalyticData, passed levels and funnel steps in TavrinData.
 * The results therefore depend on the order of the calls within a test and on the new host and
 * data folder that SdkTestBase sets up. Wrap then adds the header and a running number and turns
 * the message into JSON text.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Roost.Game.Sdk;

namespace Roost.Tests.Sdk;

public sealed class SdkMessageTests : SdkTestBase
{
    /// <summary>
    /// The tests compare whole message texts, so each expected error is this prefix joined to the
    /// rule's own words.
    /// </summary>
    private const string E = DwhMessage.ErrorPrefix;

    /// <summary>
    /// Each row is a label, a factory and the expected error, where null means that the constructor
    /// must succeed. The factories delay the construction until the test body runs; a message built
    /// directly in the table would throw while the rows were still being collected. Length rules
    /// are probed at their edges: for an ad's where text, 1 and 51 characters are refused while 2
    /// and 50 pass. The out-of-order funnel row starts at step 1 with no step 0 joined before it.
    /// The longest accepted session, 172800 s, is 48 hours of 3600 s.
    /// </summary>
    public static TheoryData<string, Func<DwhMessage>, string?> Rules => new()
    {
        { "action negative priority", () => new DwhActionLog("a", "b", 3, -1), E + "Action priority must not be negative" },
        { "action zero priority", () => new DwhActionLog("a", "b", 3, 0), null },
        { "ad where of 1", () => new DwhAdsLog(3, AdType.Reward, "x"), E + "Ad Log where length must be between 2 and 50" },
        { "ad where of 51", () => new DwhAdsLog(3, AdType.Reward, new string('w', 51)), E + "Ad Log where length must be between 2 and 50" },
        { "ad where missing", () => new DwhAdsLog(3, AdType.Reward, null), E + "Ad Log where length must be between 2 and 50" },
        { "ad where of 2", () => new DwhAdsLog(3, AdType.Interstitial, "ab"), null },
        { "ad where of 50", () => new DwhAdsLog(3, AdType.Interstitial, new string('w', 50)), null },
        { "funnel name of 1", () => new DwhFunnelLog("t", "open", 0, 1), E + "Funnel Log funnelName length must be between 2 and 200" },
        { "funnel action of 201", () => new DwhFunnelLog("tutorial", new string('a', 201), 0, 1), E + "Funnel Log action length must be between 2 and 200" },
        { "funnel negative step", () => new DwhFunnelLog("tutorial", "open", -1, 1), E + "Funnel priority must not be negative" },
        { "funnel step out of order", () => new DwhFunnelLog("tutorial", "open", 1, 1), E + "Funnel not created in order in this device instance" },
        { "iap where of 1", () => new DwhInAppLog(3, "p", "EUR", "1", "t", null, "s"), E + "InApp Log where length must be between 2 and 200" },
        { "iap fine", () => new DwhInAppLog(3, "p", "EUR", "1", "t", null, "shop"), null },
        { "level difficulty of 1", () => new DwhLevelLog(3, 40, 0, "n", LevelStatus.Pass), E + "Level difficulty length must be between 2 and 20" },
        { "level difficulty of 21", () => new DwhLevelLog(3, 40, 0, new string('d', 21), LevelStatus.Fail), E + "Level difficulty length must be between 2 and 20" },
        { "property negative priority", () => new DwhPropertyLog("n", "v", -1), E + "Property priority must not be negative" },
        { "resource type of 1", () => new DwhResourceLog(3, FlowType.Source, "l", "level_reward", "coin", 5), E + "Resource Log itemType length must be between 2 and 20" },
        { "resource id of 21", () => new DwhResourceLog(3, FlowType.Source, "level", new string('i', 21), "coin", 5), E + "Resource Log itemId length must be between 2 and 20" },
        { "resource currency of 1", () => new DwhResourceLog(3, FlowType.Sink, "level", "level_reward", "c", 5), E + "Resource Log currency length must be between 2 and 20" },
        { "resource amount -1", () => new DwhResourceLog(3, FlowType.Sink, "level", "level_reward", "coin", -1), E + "Amount must not be negative" },
        { "resource amount 0", () => new DwhResourceLog(3, FlowType.Sink, "level", "level_reward", "coin", 0), null },
        { "session of 4 s", () => new DwhSessionLog(3, 4, "gameplay"), E + "Session time must be greater than 5" },
        { "session of 5 s", () => new DwhSessionLog(3, 5, "gameplay"), null },
        { "session of 172800 s", () => new DwhSessionLog(3, 172800, "gameplay"), null },
        { "session of 172801 s", () => new DwhSessionLog(3, 172801, "gameplay"), E + "Session time too large" },
        { "retention", () => new DwhRetentionLog(10, new DateTime(2024, 3, 5)), null },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_kind_checks_its_arguments(string row, Func<DwhMessage> build, string? error)
    {
        // The label only identifies the row in the test results; the discard marks the parameter
        // as used.
        _ = row;
        // Assert.Throws accepts exactly DwhMessageException, so a general exception, or one of a
        // derived type, fails the row too.
        if (error is null) Assert.NotNull(build());
        else Assert.Equal(error, Assert.Throws<DwhMessageException>(build).Message);
    }

    [Fact]
    public void A_rejected_ad_is_not_counted_and_accepted_ones_count_by_kind()
    {
        // The one-character text breaks the length rule. Were the count raised before that check,
        // the final tally would be (2, 2) instead of (1, 2).
        Assert.Throws<DwhMessageException>(() => new DwhAdsLog(1, AdType.Interstitial, "x"));
        _ = new DwhAdsLog(1, AdType.Interstitial, "Video_Replay");
        _ = new DwhAdsLog(1, AdType.Reward, "Video_Return");
        _ = new DwhAdsLog(1, AdType.Reward, "Video_Return");
        Assert.Equal((1, 2), (AnalyticData.InterstitialAdCount, AnalyticData.RewardAdCount));
    }

    [Fact]
    public void A_level_once_passed_builds_no_further_message_and_any_level_above_the_highest_raises_it()
    {
        // From a highest level of 5, a message for level 4 must leave the value alone, and one for
        // level 8 must raise it even though that attempt failed.
        AnalyticData.MaxLevel = 5;
        _ = new DwhLevelLog(4, 30, 0, "normal", LevelStatus.Fail);
        Assert.Equal(5, AnalyticData.MaxLevel);
        _ = new DwhLevelLog(8, 30, 0, "normal", LevelStatus.Fail);
        Assert.Equal(8, AnalyticData.MaxLevel);
        // The failed attempt at level 8 above did not close the level, so this pass is still
        // accepted. The pass is what stores the key, and from then on even a Fail message for
        // level 8 is refused.
        _ = new DwhLevelLog(8, 31, 0, "normal", LevelStatus.Pass);
        Assert.True(TavrinData.Instance.HasKey("HasPassedLevel8"));
        Assert.Equal(E + "Already passed the level before",
            Assert.Throws<DwhMessageException>(() => new DwhLevelLog(8, 10, 0, "normal", LevelStatus.Fail)).Message);
    }

    [Fact]
    public void Funnel_steps_are_joined_once_each_and_in_order()
    {
        // Step 0 is free to join once; the repeat is refused because the first construction
        // already recorded it. Step 1 is then accepted since step 0 is on record.
        var first = new DwhFunnelLog("tutorial", "open", 0, 2);
        Assert.Equal(E + "This device already joined the funnel", Assert.Throws<DwhMessageException>(() => new DwhFunnelLog("tutorial", "open", 0, 2)).Message);
        _ = new DwhFunnelLog("tutorial", "move", 1, 2);
        // The key is the funnel name followed directly by the step number, here "tutorial" and 1.
        Assert.True(TavrinData.Instance.HasKey("tutorial1"));
        Assert.Equal(TavrinTimeUtils.DateToString(DateTime.Now), first.FunnelDay);
    }

    [Fact]
    public void The_session_number_is_one_per_run_and_grows_by_run()
    {
        // Read only for its effect, before any message is built; the value itself is not needed.
        _ = TavrinGameObjectUtils.Instance;
        var a = new DwhSessionLog(1, 60, "gameplay");
        // One duration is an int and the other a long, and both messages must carry the same
        // session number.
        var b = new DwhSessionLog(1, 70L, "pvp");
        Assert.Equal((1, 1), (a.SessionId, b.SessionId));
        Host.Engine.Quit(); // the store is written on the way out
        // The new host uses the same folder, so the number can only reach 2 if the 1 of the first
        // run was read back from disk.
        Restart();
        Assert.Equal(2, new DwhSessionLog(1, 60, "gameplay").SessionId);
    }

    [Fact]
    public void Wrapping_stamps_running_numbers_per_kind_and_the_message_is_one_flat_json_object()
    {
        // Numbers are given out by Wrap, separately for each message type: the two level messages
        // get 0 and 1, and the retention message starts again at 0.
        var first = new DwhLevelLog(1, 30, 0, "normal", LevelStatus.Fail).Wrap();
        var second = new DwhLevelLog(2, 30, 0, "normal", LevelStatus.Fail).Wrap();
        var other = new DwhRetentionLog(0, new DateTime(2024, 12, 25)).Wrap();
        var json = JsonNode.Parse(first.Data)!.AsObject();

        Assert.Equal((0, 1, 0), ((int)json["apiId"]!, (int)JsonNode.Parse(second.Data)!["apiId"]!, (int)JsonNode.Parse(other.Data)!["apiId"]!));
        // The stored counter holds the next number to give out, so after 0 and 1 it stands at 2.
        // Its key begins with the type name, which keeps the kinds apart.
        Assert.Equal(2, TavrinData.Instance.GetOrDefault("DwhLevelLogapp_id", 0));
        string[] members = ["gameId", "gameName", "platform", "appVersion", "deviceId", "abTestingVariable", "abTestingValue", "accountId", "retentionDay",
                            "sdkVersion", "installDay", "apiId", "level", "duration", "wave", "difficulty", "status"];
        // Both sides are sorted, so the order of members is free, but a missing, extra or renamed
        // one fails.
        Assert.Equal(members.Order(), json.Select(p => p.Key).Order());
        Assert.Null((string?)json["deviceId"]); // built before the header was filled: still valid
        // The status travels as the enum member's name, not as its number.
        Assert.Equal("Fail", (string?)json["status"]);
        Assert.Equal("2024-12-25", (string?)JsonNode.Parse(other.Data)!["localDate"]);
        // The outer object is compared unsorted, so here the names, their casing and their order
        // all count.
        Assert.Equal(["data", "URL", "FailCount"], JsonNode.Parse(JsonSerializer.Serialize(first))!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void The_header_carries_the_device_the_test_values_and_the_days_but_the_log_never_shows_ids()
    {
        TavrinConfig.UpdateFromReceivedConfigObjList(
        [
            new ReceiveConfigObject { Name = "color", Value = JsonValue.Create("red"), AbTesting = true },
            new ReceiveConfigObject { Name = "config1", Value = JsonValue.Create(4), AbTesting = false },
            new ReceiveConfigObject { Name = "speed", Value = JsonValue.Create(1.5), AbTesting = true },
        ]);
        // Of the three configs only those flagged AbTesting appear, as name:value pairs joined by
        // underscores; config1 is left out.
        Assert.Equal("color:red_speed:1.5", DwhMessage.TavrinMessageInit.TestedValues(TavrinConfig.TestingConfigs));
        Assert.Equal("", DwhMessage.TavrinMessageInit.TestedValues([]));

        // The header is filled during start-up. Without this call the device id would still be
        // null, as in the wrapping test.
        StartSdk();
        var message = JsonNode.Parse(new DwhSessionLog(3, 60, "gameplay").Wrap().Data)!;
        Assert.Equal(TavrinInfoUtils.DeviceId, (string?)message["deviceId"]);
        Assert.Equal(TavrinInfoUtils.DeviceId, (string?)message["accountId"]);
        Assert.Equal(("2.0.4", "", "", 0), ((string?)message["sdkVersion"], (string?)message["abTestingVariable"], (string?)message["abTestingValue"], (int)message["retentionDay"]!));
        Assert.Equal(TavrinTimeUtils.DateToString(DateTime.Now), (string?)message["installDay"]);
        Assert.Equal(32, TavrinInfoUtils.DeviceId.Length);
        // The capture has been running since the test was set up, so this covers the log lines of
        // start-up as well as those of the message.
        Assert.DoesNotContain(Log.Lines, l => l.text.Contains(TavrinInfoUtils.DeviceId, StringComparison.Ordinal));
        // Shows that message creation was logged at all; otherwise the check above could pass on
        // an empty log.
        Assert.True(Logged("Message created : "));
    }

    [Theory]
    [InlineData(2024, 3, 5, "2024-03-05")]
    [InlineData(2024, 12, 25, "2024-12-25")]
    public void Day_texts_have_two_digit_months_and_days(int y, int m, int d, string text) =>
        Assert.Equal(text, TavrinTimeUtils.DateToString(new DateTime(y, m, d)));
}
