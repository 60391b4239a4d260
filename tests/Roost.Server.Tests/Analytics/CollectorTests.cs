/*
 * Checks what the collector accepts, refuses and stores, and what the A/B-test gateway answers.
 * The validation tests call CollectorValidation and SeenNumbers directly, with a well-formed
 * message of each kind in which a test then breaks one field. The HTTP tests start a server with
 * in-memory storage, post to it and compare the replies, then read the kept records back through
 * the server's Sink.
 */
extern alias server;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using server::Roost.Server.Analytics;

namespace Roost.Server.Tests.Analytics;

/// <summary>
/// Validate returns a record and an error. The refusal tests compare the whole pair, so a refusal
/// has to come with a null record as well as the exact reason text.
/// </summary>
public sealed class CollectorValidationTests
{
    /// <summary>
    /// Builds the header fields, adds those of the kind, then applies the change. A kind missing
    /// from the switch would get the header alone, so a new kind needs its own case here.
    /// </summary>
    private static string Message(string kind, Action<JsonObject>? change = null)
    {
        var m = new JsonObject
        {
            ["gameId"] = "com.roost.game", ["deviceId"] = "dev-1", ["retentionDay"] = 0, ["apiId"] = 4, ["sdkVersion"] = "2.0.4",
        };
        switch (kind)
        {
            case "action-log": m["aFrom"] = "a"; m["aTo"] = "b"; m["aTime"] = 3; m["aPriority"] = 0; break;
            case "ads-log": m["type"] = "Reward"; m["adWhere"] = "Video_Replay"; m["level"] = 3; break;
            case "funnel-log": m["action"] = "open"; m["funnelName"] = "tutorial"; m["priority"] = 0; m["funnelDay"] = "2024-03-05"; m["level"] = 1; break;
            case "iap-log": m["productId"] = "pack"; m["price"] = "0.99"; m["where"] = "shop"; m["level"] = 1; break;
            case "level-log": m["level"] = 3; m["duration"] = 41; m["wave"] = 0; m["difficulty"] = "normal"; m["status"] = "Pass"; break;
            // This spelling is the path the validator knows; "property-log" is refused as unknown
            // in a test below, so correcting it here would break the test.
            case "proprety-log": m["p_name"] = "n"; m["p_value"] = "v"; m["p_priority"] = 1; break;
            // An amount of 0 is the lowest one allowed; the refusal test tries -1.
            case "resource-log": m["flowType"] = "Source"; m["itemType"] = "level"; m["itemId"] = "level_reward"; m["currency"] = "coin"; m["amount"] = 0; m["level"] = 3; break;
            case "retention-log": m["day"] = 10; m["localDate"] = "2024-12-25"; break;
            case "session-log": m["sessionTime"] = 60; m["gameMode"] = "gameplay"; m["level"] = 3; m["sessionId"] = 1; break;
        }
        // Runs last so that it can replace header fields as well as the kind's own: the row with
        // apiId -3 overwrites the 4 set above.
        change?.Invoke(m);
        return m.ToJsonString();
    }

    /// <summary>
    /// The message goes in as a string, not as an object, so the body is JSON holding escaped JSON
    /// text. The URL has to end in the kind, because the validator compares it with the path.
    /// </summary>
    private static string Envelope(string kind, string data, string? url = null) =>
        new JsonObject { ["data"] = data, ["URL"] = url ?? "https://collector.example/" + kind, ["FailCount"] = 0 }.ToJsonString();

    [Theory]
    [InlineData("action-log")]
    [InlineData("ads-log")]
    [InlineData("funnel-log")]
    [InlineData("iap-log")]
    [InlineData("level-log")]
    [InlineData("proprety-log")]
    [InlineData("resource-log")]
    [InlineData("retention-log")]
    [InlineData("session-log")]
    public void A_well_formed_envelope_of_each_kind_is_accepted_with_its_device_and_number(string kind)
    {
        var (record, error) = CollectorValidation.Validate(kind, Envelope(kind, Message(kind)));
        Assert.Null(error);
        Assert.Equal((kind, "dev-1", 4), (record!.Kind, record.DeviceId, record.ApiId));
    }

    /// <summary>
    /// Each row spoils one field of a message that is otherwise valid, so the reason can only come
    /// from that field. The session times 4 and 172801 lie just outside the range of 5 to 172800,
    /// and the long itemId has 28 characters where 20 are allowed.
    /// </summary>
    [Theory]
    [InlineData("ads-log", "adWhere", "x", "adWhere must be a text of 2 to 50 characters")]
    [InlineData("ads-log", "type", "Banner", "type must be one of Interstitial, Reward")]
    [InlineData("level-log", "status", "Won", "status must be one of Fail, Pass")]
    [InlineData("resource-log", "amount", -1, "amount must be a whole number of at least 0")]
    [InlineData("resource-log", "itemId", "this_item_id_is_far_too_long", "itemId must be a text of 2 to 20 characters")]
    [InlineData("session-log", "sessionTime", 172801, "sessionTime must be 5 to 172800 seconds")]
    [InlineData("session-log", "sessionTime", 4, "sessionTime must be 5 to 172800 seconds")]
    [InlineData("retention-log", "localDate", "25/12/2024", "localDate must be a date yyyy-MM-dd")]
    [InlineData("action-log", "aPriority", -1, "aPriority must be a whole number of at least 0")]
    [InlineData("level-log", "apiId", -3, "apiId must be a whole number of at least 0")]
    [InlineData("level-log", "deviceId", 12, "deviceId must be a text")]
    public void A_message_breaking_its_kinds_rule_is_refused_with_the_reason(string kind, string field, object value, string reason)
    {
        // The value keeps its JSON type: 12 is written as a number, which is why deviceId fails as
        // "must be a text".
        var data = Message(kind, m => m[field] = JsonValue.Create(value));
        Assert.Equal((null, reason), CollectorValidation.Validate(kind, Envelope(kind, data)));
    }

    /// <summary>
    /// The rows break one layer each: the body as JSON, the body as an object, the type of data,
    /// the end of the URL, the FailCount, and last the text inside data, where "[]" parses but is
    /// not an object.
    /// </summary>
    [Theory]
    [InlineData("not json", "body is not JSON")]
    [InlineData("[1,2]", "body must be a JSON object")]
    [InlineData("{\"data\":{},\"URL\":\"x/level-log\",\"FailCount\":0}", "data must be a text")]
    [InlineData("{\"data\":\"{}\",\"URL\":\"https://c/ads-log\",\"FailCount\":0}", "URL must name this path")]
    [InlineData("{\"data\":\"{}\",\"URL\":\"https://c/level-log\",\"FailCount\":-1}", "FailCount must be a whole number of at least 0")]
    [InlineData("{\"data\":\"[]\",\"URL\":\"https://c/level-log\",\"FailCount\":0}", "data must be a JSON object")]
    public void A_malformed_envelope_is_refused(string body, string reason) =>
        Assert.Equal((null, reason), CollectorValidation.Validate("level-log", body));

    [Fact]
    public void Exception_reports_take_a_bare_message_and_unknown_paths_are_refused()
    {
        // This kind has no data, URL or FailCount around it; the message is the body itself.
        Assert.Equal("exception-log", CollectorValidation.Validate("exception-log", "{\"message\":\"boom\"}").record!.Kind);
        Assert.Equal("message must be a text", CollectorValidation.Validate("exception-log", "{\"message\":3}").error);
        Assert.Equal("unknown path", CollectorValidation.Validate("property-log", "{}").error);
    }

    [Fact]
    public void Seen_numbers_stay_compact_as_records_arrive_out_of_order()
    {
        var seen = new SeenNumbers();
        foreach (var id in new[] { 2, 0, 3, 1, 7 }) seen.Add(id);
        // Floor is the lowest number not yet seen. Once 2, 0, 3 and 1 are in, the run 0 to 3 is
        // complete and Floor alone stands for it, so just 7 has to be listed; 5 is neither below
        // Floor nor in Above.
        Assert.Equal(4, seen.Floor);
        Assert.Equal([7], seen.Above);
        Assert.True(seen.Contains(1) && seen.Contains(7) && !seen.Contains(5));
    }
}

/// <summary>
/// xUnit makes a new instance for each test and each theory row, so each gets its own server, port
/// and empty store. That is why the rows below can all use "dev-c" with number 7.
/// </summary>
public sealed class CollectorHttpTests : IAsyncLifetime
{
    /// <summary>
    /// Only a path: the file does not exist until a test writes it, and the gateway test relies on
    /// that for its first request.
    /// </summary>
    private readonly string _abFile = Path.Combine(Path.GetTempPath(), "roost-abtests-" + Guid.NewGuid().ToString("N") + ".json");
    private AnalyticsTestServer _server = null!;
    private readonly HttpClient _client = new();

    public async Task InitializeAsync() => _server = await AnalyticsTestServer.StartAsync(LoopbackPorts.Next(), redis: null, _abFile);

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
        // Does nothing when the test never wrote the file.
        File.Delete(_abFile);
    }

    /// <summary>
    /// Without a gameId no Game-Id header is sent; the collector posts go that way, the gateway
    /// posts carry one.
    /// </summary>
    private async Task<(HttpStatusCode, string)> Post(string path, string body, string? gameId = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseAddress + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (gameId is not null) request.Headers.Add("Game-Id", gameId);
        using var reply = await _client.SendAsync(request);
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// failCount sits in the envelope, outside the data text, so two calls that differ only there
    /// carry the same record. The gameId and sdkVersion are left out, and the collector stores the
    /// record without them.
    /// </summary>
    private static string LevelEnvelope(string device, int apiId, int level = 2, int failCount = 0) => new JsonObject
    {
        ["data"] = new JsonObject
        {
            ["deviceId"] = device, ["retentionDay"] = 0, ["apiId"] = apiId, ["level"] = level, ["duration"] = 30, ["wave"] = 0,
            ["difficulty"] = "normal", ["status"] = "Fail",
        }.ToJsonString(),
        ["URL"] = "https://c/level-log", ["FailCount"] = failCount,
    }.ToJsonString();

    // Posts under one device and number, in order: the level of each record (the same level is the same record).
    [Theory]
    [InlineData(new[] { 2, 2 }, new[] { "stored", "duplicate" }, new[] { 2 })]
    [InlineData(new[] { 2, 5 }, new[] { "stored", "stored-clash" }, new[] { 2, 5 })]
    [InlineData(new[] { 2, 5, 5, 2 }, new[] { "stored", "stored-clash", "duplicate", "duplicate" }, new[] { 2, 5 })]
    public async Task A_resend_is_told_from_a_different_record_under_a_number_used_before(int[] levels, string[] answers, int[] kept)
    {
        for (int i = 0; i < levels.Length; i++)
        {
            // FailCount rises with each post, as in a real retry, and must not make a repeat look
            // new. For levels 2, 5, 5, 2 the second post is stored as a clash, and the last two
            // are duplicates because both records under number 7 are remembered.
            var (status, body) = await Post("/analytics/level-log", LevelEnvelope("dev-c", 7, levels[i], failCount: i));
            var reply = JsonNode.Parse(body)!;
            Assert.Equal(HttpStatusCode.OK, status);
            // Folds the reply into one word: "stored" with clash true becomes "stored-clash"; a
            // missing clash field counts as false.
            Assert.Equal(answers[i], (string?)reply["status"] + ((bool?)reply["clash"] == true ? "-clash" : ""));
        }
        var stored = (await _server.Sink.ReadAllAsync()).Where(r => r.DeviceId == "dev-c").ToList();
        // Compared unsorted, so the records must also come back in the order they were posted.
        Assert.Equal(kept, stored.Select(r => JsonNode.Parse(r.Message)!["level"]!.GetValue<int>()));
        Assert.All(stored, r => Assert.Equal(7, r.ApiId));
    }

    [Fact]
    public void Fingerprints_are_kept_for_the_latest_numbers_only()
    {
        var seen = new SeenNumbers();
        // Goes 10 numbers past the window, so the fingerprints of 0 to 9 have been dropped by the
        // end.
        for (int id = 0; id < SeenNumbers.PrintWindow + 10; id++)
        {
            seen.Add(id);
            seen.Remember(id, SeenNumbers.Fingerprint("record " + id));
        }
        Assert.Equal(SeenNumbers.PrintWindow, seen.Prints.Count);
        // The newest number still has its fingerprint, so different content under it is recognised
        // as a different record.
        Assert.False(seen.IsResend(SeenNumbers.PrintWindow + 9, SeenNumbers.Fingerprint("another")));
        // A number older than the window cannot be told apart any more: it counts as a resend.
        Assert.True(seen.IsResend(0, SeenNumbers.Fingerprint("another")));
    }

    [Fact]
    public async Task A_resent_record_is_stored_once_and_another_devices_record_of_the_same_number_is_its_own()
    {
        // The whole body is compared, so a plain store must not mention a clash. Number 0 is then
        // used again by dev-b, which shows that numbers are counted per device.
        Assert.Equal((HttpStatusCode.OK, "{\"status\":\"stored\"}"), await Post("/analytics/level-log", LevelEnvelope("dev-a", 0)));
        Assert.Equal((HttpStatusCode.OK, "{\"status\":\"duplicate\"}"), await Post("/analytics/level-log", LevelEnvelope("dev-a", 0)));
        Assert.Equal((HttpStatusCode.OK, "{\"status\":\"stored\"}"), await Post("/analytics/level-log", LevelEnvelope("dev-b", 0)));
        var (status, body) = await Post("/analytics/level-log", "{\"data\":3}");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("data must be a text", body, StringComparison.Ordinal);
        // The run of x alone fills MaxBodyBytes; the 14 characters of JSON around it push the body
        // over the limit.
        var (tooLarge, _) = await Post("/analytics/exception-log", "{\"message\":\"" + new string('x', CollectorValidation.MaxBodyBytes) + "\"}");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooLarge);

        var stored = await _server.Sink.ReadAllAsync();
        // The duplicate and both refused posts must have left nothing behind.
        Assert.Equal(["dev-a", "dev-b"], stored.Select(r => r.DeviceId!));
    }

    [Fact]
    public async Task The_gateway_answers_from_the_operators_file_and_follows_its_edits()
    {
        const string path = "/vorngateway/abtestingservice/rmconfigs/getRemoteConfigsByFilters";
        var request = "{\"Level\":4,\"createdDate\":1700000000,\"runningABTesting\":\"\",\"properties\":[{\"name\":\"platform\",\"value\":\"linux\"}],\"abTestingConfigs\":[]}";
        // With no file yet the answer is an empty config list with status 200, not an error.
        Assert.Equal((HttpStatusCode.OK, "{\"runningABTesting\":\"\",\"configs\":[]}"), await Post(path, request, "com.roost.game"));

        // The request has level 4 and platform linux, so it meets minLevel 2 and the platform
        // list. The test has a single variant, which makes the expected "hint_a" (test name,
        // underscore, variant name) certain.
        await File.WriteAllTextAsync(_abFile, """
            { "games": { "com.roost.game": {
              "defaults": [ { "name": "config1", "value": 3 } ],
              "test": { "name": "hint", "minLevel": 2, "platforms": ["linux"],
                        "variants": [ { "name": "a", "configs": [ { "name": "config2", "value": "calm" } ] } ] } } } }
            """);
        // Puts the write time 5 seconds ahead, so the edit is clearly later than the first request
        // however fast the test runs.
        File.SetLastWriteTimeUtc(_abFile, DateTime.UtcNow.AddSeconds(5));
        var (status, body) = await Post(path, request, "com.roost.game");
        Assert.Equal(HttpStatusCode.OK, status);
        var reply = JsonNode.Parse(body)!;
        Assert.Equal("hint_a", (string?)reply["runningABTesting"]);
        // The last part is the abTesting flag: false for a default, true for a value that comes
        // from the variant.
        Assert.Equal(["config1:3:false", "config2:calm:true"],
            reply["configs"]!.AsArray().Select(c => $"{c!["name"]}:{c["value"]}:{c["abTesting"]}"));

        // First a game id with a space and slashes under a good body, then a good id with broken
        // JSON; each must be refused by itself.
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(path, request, "bad id/../x")).Item1);
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(path, "{oops", "com.roost.game")).Item1);
    }
}
