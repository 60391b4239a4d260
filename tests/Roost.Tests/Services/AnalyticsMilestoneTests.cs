/*
 * Checks which milestone events the analytics controller sends for ad revenue and displayed
 * interstitials, and which user properties it writes. The constructor replaces the controller's
 * three outputs with lists that keep the order of the calls, and clears the revenue totals and the
 * retention day held in the profile. Tests then set the ready flag and the profile values, call
 * the controller and compare the lists. Revenue milestones reach the attribution output even when
 * analytics is not ready.
 */
using System.Globalization;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Tests.Data;

namespace Roost.Tests.Services;

/// <summary>The day-0/1 revenue and interstitial milestones, and the user properties.</summary>
public sealed class AnalyticsMilestoneTests : ProfileTestBase
{
    private readonly List<string> _events = new();
    private readonly List<string> _attribution = new();
    private readonly List<(string name, string value)> _properties = new();

    public AnalyticsMilestoneTests()
    {
        AnalyticsController.Sink = (name, _) => _events.Add(name);
        AnalyticsController.AttributionSink = (name, _) => _attribution.Add(name);
        AnalyticsController.UserPropertySink = (name, value) => _properties.Add((name, value));
        // These totals build up from call to call, so a remainder from an earlier case would move
        // the point at which the next cent is reached.
        UseProfile.RevenueD0_D1 = 0;
        UseProfile.PreviousRevenueD0_D1 = 0;
        UseProfile.RetentionD = 0;
    }

    /// <summary>
    /// Fractions of a cent add up: three times 0.004 gives 0.4, 0.8 and 1.2 cents, so only the
    /// third impression reports 1. In the fourth case the totals are 25, 55 and 65 cents, and the
    /// last is past sixty and stays unreported. Cents that are jumped over are not made up for: 25
    /// is followed directly by 55.
    /// </summary>
    [Theory]
    // revenues of successive impressions (currency units), retention day, whether analytics is ready → cents reported
    [InlineData("0.004 0.004", 0, true, "")]
    [InlineData("0.004 0.004 0.004", 0, true, "1")]
    [InlineData("0.011 0.001 0.011", 1, true, "1 2")]
    [InlineData("0.25 0.3 0.1", 0, true, "25 55")]
    [InlineData("0.61", 0, true, "")]
    [InlineData("0.05", 2, true, "")]
    [InlineData("0.05", 0, false, "5")]
    public void A_revenue_milestone_goes_out_once_for_each_new_whole_cent_total_up_to_sixty(string revenues, int retention, bool ready, string cents)
    {
        UseProfile.RetentionD = retention;
        AnalyticsController.firebaseInitialized = ready;

        foreach (var r in revenues.Split(' ')) AnalyticsController.LogRevenueDay01(double.Parse(r, CultureInfo.InvariantCulture));

        // Removing empty entries turns an empty string into no expected events, not into one event
        // with an empty number.
        var expected = cents.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected.Select(c => $"RevD0+D1_{c}_Cents"), _attribution);
        Assert.Equal(ready ? expected.Select(c => $"RevD0_{c}_Cents") : Array.Empty<string>(), _events);
    }

    /// <summary>
    /// The pairs 2 and 3, 30 and 31 stand on either side of the two limits; 10 displays on day 2
    /// are refused because of the day alone.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(30, 1, true)]
    [InlineData(31, 0, false)]
    [InlineData(10, 2, false)]
    public void An_interstitial_milestone_goes_out_from_the_third_to_the_thirtieth_display(int displays, int retention, bool sent)
    {
        AnalyticsController.firebaseInitialized = true;
        UseProfile.RetentionD = retention;
        UseProfile.NumberOfDisplayedInterstitialD0_D1 = displays;

        AnalyticsController.LogDisplayedInterstitialDay01();

        string name = $"D0+D1_{displays}_Interstitals";
        Assert.Equal(sent ? new[] { name } : Array.Empty<string>(), _events);
        Assert.Equal(sent ? new[] { name } : Array.Empty<string>(), _attribution);
    }

    /// <summary>
    /// A kind outside the three gives null and is not passed through under its own name.
    /// </summary>
    [Theory]
    [InlineData("rewarded_video", "rewarded_video")]
    [InlineData("interstitial", "interstitial")]
    [InlineData("banner", "banner")]
    [InlineData("offerwall", null)]
    public void The_attribution_revenue_names_the_ad_type_only_for_the_three_kinds(string adUnit, string? adType) =>
        Assert.Equal(adType, AnalyticsController.AdTypeOf(adUnit));

    [Fact]
    public void The_user_properties_are_the_retention_day_the_days_played_the_paying_type_and_the_level()
    {
        AnalyticsController.firebaseInitialized = true;
        UseProfile.RetentionD = 4;
        UseProfile.CurrentLevel = 17;

        AnalyticsController.SetUserProperties();

        // The paying type lives under the retention day's key, so both "retent_type" writes carry the same value.
        Assert.All(_properties.Where(p => p.name == "retent_type"), p => Assert.Equal("4", p.value));
        Assert.Equal("17", _properties.Single(p => p.name == "level").value);
        // The whole sequence is compared, so an added, missing or reordered property write fails
        // here.
        Assert.Equal(["retent_type", "days_played", "retent_type", "level"], _properties.Select(p => p.name));
    }
}
