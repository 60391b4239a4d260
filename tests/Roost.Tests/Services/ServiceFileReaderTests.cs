/*
 * Compares the JSON readers generated at build time with reflection readers that follow the same
 * options. File maps each name in Files to a type and its options, and the reflection side is a
 * copy of those options with only the resolver exchanged. One test compares the members seen for
 * each type, one the text written for a filled player data state, and one loads a price list that
 * uses the looser syntax its options allow.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Roost.Platform.Services;
using Roost.Platform.Services.Social;
using Roost.Platform.Services.Store;
using Roost.Tests.Data;

namespace Roost.Tests.Services;

/// <summary>
/// The service files and saved records read at start-up go through readers made at build time; each must see the members the
/// reflection reader under the same file's rules sees, so that no saved account or price is left unread.
/// </summary>
public sealed class ServiceFileReaderTests
{
    public static TheoryData<string> Files => new() { "player data", "social", "price list", "notification records" };

    /// <summary>
    /// The last arm takes whatever name is left, so a name added to Files needs an arm of its own
    /// or it will test the notification type again.
    /// </summary>
    private static (Type Type, JsonSerializerOptions Options) File(string name) => name switch
    {
        "player data" => (typeof(LocalPlayerDataService.ServiceState), LocalPlayerDataService.JsonOptions),
        "social" => (typeof(LocalSocialNetworkService.State), LocalSocialNetworkService.JsonOptions),
        "price list" => (typeof(StoreListing), StoreListing.Options),
        _ => (typeof(Dictionary<string, Roost.Game.HomeDecor.NotificationDataRuntime?>), Roost.Game.HomeDecor.NotificationController.Json),
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_service_file_is_read_by_its_build_time_reader_with_the_members_reflection_sees(string name)
    {
        var (type, options) = File(name);
        // Shows that the metadata comes from a generated context. Without this check the
        // comparison below could pass by setting reflection against itself.
        Assert.IsAssignableFrom<System.Text.Json.Serialization.JsonSerializerContext>(options.GetTypeInfo(type).OriginatingResolver);
        // Copying the options keeps their other rules, so a difference in shape can come only from
        // the resolver.
        var byReflection = new JsonSerializerOptions(options) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        Assert.Equal(JsonShape.Of(type, byReflection), JsonShape.Of(type, options));
    }

    [Fact]
    public void The_player_data_state_is_written_as_the_reflection_writer_wrote_it()
    {
        var state = LocalPlayerDataService.ServiceState.Fresh();
        state.statisticOrder = 7;
        // The account has a null date, a filled list, an enum value and two nested dictionaries,
        // so that each of these kinds of member is written by both sides.
        state.accounts.Add(new LocalPlayerDataService.AccountState
        {
            playerId = "P1", loginIdHash = "H", created = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), lastLogin = null,
            displayName = "Robin", countryCodes = { "FR" }, dataVersion = 3,
            data = { ["Level"] = new LocalPlayerDataService.EntryState { value = "12", permission = UserDataPermission.Public } },
            statistics = { ["IQ"] = new LocalPlayerDataService.StatState { value = 140, order = 2 } },
        });
        var byReflection = new JsonSerializerOptions(LocalPlayerDataService.JsonOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        string written = JsonSerializer.Serialize(state, LocalPlayerDataService.JsonOptions);
        Assert.Equal(JsonSerializer.Serialize(state, byReflection), written);
        var read = JsonSerializer.Deserialize<LocalPlayerDataService.ServiceState>(written, LocalPlayerDataService.JsonOptions)!;
        // The state is compared as text after a round trip: a member written but not read back
        // would return to its default and change the second text.
        Assert.Equal(written, JsonSerializer.Serialize(read, LocalPlayerDataService.JsonOptions));
    }

    [Fact]
    public void The_price_list_keeps_its_rules_prices_from_text_names_in_any_case_comments_and_trailing_commas()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("roost-listing-").FullName, "listing.json");
        try
        {
            // System.IO.File is spelled out because the File method of this class hides the short
            // name. The text breaks strict JSON with a comment and trailing commas, and also
            // varies the case of names and quotes the price.
            System.IO.File.WriteAllText(path, """
                { "Currency": "EUR", /* the test shop */
                  "PRODUCTS": [ { "id": "gems_1", "title": "Gems", "price": "1.99" }, ], }
                """);
            var listing = StoreListing.Load(path);
            Assert.Equal("EUR", listing.currency);
            var product = Assert.Single(listing.products);
            // The quoted price must arrive as the exact decimal 1.99.
            Assert.Equal(("gems_1", 1.99m), (product.id, product.price));
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, recursive: true); }
    }
}
